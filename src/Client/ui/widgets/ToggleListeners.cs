using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Shows objects while its toggle is on and others while it is off. When the toggle is turned off
/// because another of its group came on, objects that the other toggle's activator also controls
/// are left as that one wants them.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UIToggleActivator : Behaviour
{
    public List<GameObject?> actives = new();
    public List<GameObject?> deactives = new();
    [System.NonSerialized] private Toggle? toggle;

    public List<GameObject?> Actives => actives;
    public List<GameObject?> Deactives => deactives;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        Perform();
        toggle.onValueChanged.AddListener(_ => Perform());
    }

    /// <summary>Applies the toggle's current state again.</summary>
    public void Perform()
    {
        if (toggle is null || !toggle) return;
        bool on = toggle.isOn;
        UIToggleActivator? other = null;
        if (!on && toggle.group is { } g && g)
            other = g.ActiveToggles().FirstOrDefault()?.GameObject.GetComponent<UIToggleActivator>();
        foreach (var a in actives)
            if (a is not null && a && (other is null || !other.actives.Contains(a))) a.SetActive(other is null ? on : false);
        foreach (var d in deactives)
            if (d is not null && d && (other is null || !other.deactives.Contains(d))) d.SetActive(other is null ? !on : true);
    }
}

/// <summary>Mirrors its toggle's state into a bool parameter of an animator.</summary>
public sealed class UIToggleAnimator : Behaviour
{
    public Animator? animator;
    public string stateName = "";
    [System.NonSerialized] private Toggle? toggle;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        Apply(toggle.isOn);
        toggle.onValueChanged.AddListener(Apply);
    }

    private void Apply(bool on) { if (animator is not null && animator) animator.SetBool(stateName, on); }
}

/// <summary>Colours a graphic with <see cref="on"/> or <see cref="off"/> as its toggle changes.</summary>
public sealed class UIToggleColor : Behaviour
{
    public Graphic? grahic;
    public Color on = new(0, 0, 0, 0);
    public Color off = new(0, 0, 0, 0);
    [System.NonSerialized] private Toggle? toggle;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        Apply(toggle.isOn);
        toggle.onValueChanged.AddListener(Apply);
    }

    private void Apply(bool isOn) { if (grahic is not null && grahic) grahic.color = isOn ? on : off; }
}

/// <summary>Shows <see cref="active"/> on an image while its toggle is on, and the image's first sprite while it is off.</summary>
public sealed class UIToggleSprite : Behaviour
{
    public Image? image;
    public Sprite? active;
    public bool autoNative;
    [System.NonSerialized] private Sprite? deactive;
    [System.NonSerialized] private Toggle? toggle;

    public Image? Image => image;
    public Sprite? Active => active;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        deactive = image is not null && image ? image.sprite : null;
        Perform();
        toggle.onValueChanged.AddListener(_ => Perform());
    }

    /// <summary>Applies the toggle's current state again.</summary>
    public void Perform()
    {
        if (toggle is null || !toggle || image is null || !image) return;
        image.sprite = toggle.isOn ? active : deactive;
        if (autoNative) image.SetNativeSize();
    }
}
