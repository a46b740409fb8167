using Engine.Core;

namespace Tavrin;

/// <summary>Sets a grey level per button state on a <see cref="UIGrayscale"/> (255 unchanged, 0 fully grey).</summary>
[RequireComponent(typeof(ButtonEx))]
public sealed class ButtonTransition : Behaviour
{
    public UIGrayscale? gryascale;
    public int normalGray = 255;
    public int highlightedGray = 255;
    public int pressedGray = 255;
    public int disabledGray;

    [NonSerialized] private ButtonEx? button;

    protected override void Awake()
    {
        button = GameObject.GetComponent<ButtonEx>();
        if (button is null) return;
        button.ToNormalEvent += OnNormal;
        button.ToHighlightedEvent += OnHighlighted;
        button.ToPressedEvent += OnPressed;
        button.ToDisabledEvent += OnDisabled;
    }

    protected override void OnDestroy()
    {
        if (button is null) return;
        button.ToNormalEvent -= OnNormal;
        button.ToHighlightedEvent -= OnHighlighted;
        button.ToPressedEvent -= OnPressed;
        button.ToDisabledEvent -= OnDisabled;
    }

    private void OnNormal() => SetGray(normalGray);
    private void OnHighlighted() => SetGray(highlightedGray);
    private void OnPressed() => SetGray(pressedGray);
    private void OnDisabled() => SetGray(disabledGray);

    private void SetGray(int value)
    {
        if (gryascale is not null && gryascale) gryascale.GrayScale = value;
    }
}
