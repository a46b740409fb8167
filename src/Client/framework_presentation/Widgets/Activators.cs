using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Inverts the active state of every object of <see cref="objects"/> on each click of its button,
/// or, without a button, each time its toggle turns on.
/// </summary>
public sealed class ButtonActivator : Behaviour
{
    public GameObject?[] objects = [];
    [NonSerialized] private Button? button;
    [NonSerialized] private Toggle? toggle;

    protected override void Awake()
    {
        button = GameObject.GetComponent<Button>();
        if (button is not null)
        {
            button.onClick.AddListener(Invert);
            return;
        }
        toggle = GameObject.GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(on => { if (on) Invert(); });
    }

    private void Invert()
    {
        foreach (var o in objects)
            if (o is not null && o) o.SetActive(!o.ActiveSelf);
    }
}

/// <summary>Shows <see cref="actives"/> and hides <see cref="deactives"/> while its toggle is on, the other way round while it is off.</summary>
public sealed class ToggleActivator : ToggleListener
{
    public GameObject?[] actives = [];
    public GameObject?[] deactives = [];

    protected override void OnEnable() => ApplyCurrent();

    protected override void Apply(bool on)
    {
        foreach (var a in actives) if (a is not null && a) a.SetActive(on);
        foreach (var d in deactives) if (d is not null && d) d.SetActive(!on);
    }
}
