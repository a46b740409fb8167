using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Base of the components that follow the toggle on their object: applies its value once when it
/// wakes and then on every change. Without a toggle nothing happens.
/// </summary>
public abstract class ToggleListener : Behaviour
{
    [NonSerialized] protected Toggle? toggle;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        Prepare();
        Apply(toggle.isOn);
        toggle.onValueChanged.AddListener(Apply);
    }

    /// <summary>Runs once before the first apply (to remember initial looks).</summary>
    protected virtual void Prepare() { }

    protected abstract void Apply(bool on);

    protected void ApplyCurrent()
    {
        if (toggle is not null && toggle) Apply(toggle.isOn);
    }

    protected void Unsubscribe() => toggle?.onValueChanged.RemoveListener(Apply);
}

/// <summary>Sets the animator's bool parameter <see cref="stateName"/> to its toggle's value.</summary>
public sealed class ToggleAnimator : ToggleListener
{
    public Animator? animator;
    public string stateName = "";

    protected override void Apply(bool on)
    {
        if (animator is not null && animator) animator.SetBool(stateName, on);
    }
}

/// <summary>Colours a graphic with <see cref="toggledColor"/> while its toggle is on and its initial colour while off, fading over <see cref="transitTime"/>.</summary>
public sealed class ToggleColor : ToggleListener
{
    public Graphic? graphic;
    public Color toggledColor = Color.White;
    public float transitTime = 0.1f;
    [NonSerialized] private Color initialColor;
    [NonSerialized] private Color fromColor;
    [NonSerialized] private Color toColor;
    [NonSerialized] private float remaining = -1f;

    protected override void Prepare()
    {
        if (graphic is not null && graphic) initialColor = graphic.color;
    }

    protected override void OnEnable() => ApplyCurrent();

    protected override void OnDestroy() => Unsubscribe();

    protected override void Apply(bool on)
    {
        if (graphic is null || !graphic) return;
        var target = on ? toggledColor : initialColor;
        if (transitTime > 0f)
        {
            fromColor = graphic.color;
            toColor = target;
            remaining = transitTime;
        }
        else
        {
            graphic.color = target;
            remaining = -1f;
        }
    }

    protected override void Update()
    {
        if (graphic is null || !graphic || remaining <= 0f) return;
        remaining -= Time.DeltaTime;
        float f = Math.Clamp(1f - remaining / transitTime, 0f, 1f);
        graphic.color = fromColor + (toColor + fromColor * -1f) * f;
    }
}

/// <summary>Shows <see cref="toggledSprite"/> on an image while its toggle is on and the image's initial sprite while off.</summary>
public sealed class ToggleSprite : ToggleListener
{
    public Image? image;
    public Sprite? toggledSprite;
    [NonSerialized] private Sprite? initialSprite;

    protected override void Prepare()
    {
        if (image is not null && image) initialSprite = image.sprite;
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Apply(bool on)
    {
        if (image is not null && image) image.sprite = on ? toggledSprite : initialSprite;
    }
}

/// <summary>The older sprite listener: swaps the sprite of the image its toggle targets.</summary>
[Obsolete("Use ToggleSprite.")]
public sealed class UIToggleSprite : ToggleListener
{
    public Sprite? toggledSprite;
    [NonSerialized] private Image? image;
    [NonSerialized] private Sprite? initialSprite;

    protected override void Prepare()
    {
        image = toggle?.targetGraphic as Image;
        if (image is not null && image) initialSprite = image.sprite;
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Apply(bool on)
    {
        if (image is not null && image) image.sprite = on ? toggledSprite : initialSprite;
    }
}
