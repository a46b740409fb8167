/*
 * Turns pointer events, the interactable flag and canvas group permission into one selection state
 * and shows it on the target graphic. The pointer handlers and most setters store a flag and call
 * Refresh, which works out currentSelectionState and hands it to DoStateTransition, but only while
 * the component is active and enabled. OnEnable subscribes to group changes on UISystem.Current
 * and OnDisable unsubscribes, so an override of either must call its base.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the controls: tracks hover and press, and shows normal, highlighted, pressed or disabled
/// by tinting its target graphic or swapping its sprite. Not interactable (itself, or a canvas
/// group above) means disabled.
/// </summary>
[Engine.Scripting.LuaClass]
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;
    /// <summary>
    /// _groupsAllow caches the answer of CanvasGroup.AllowsInteraction; it is read again on
    /// enabling, on a parent change and when a group reports a change.
    /// </summary>
    private bool _hover, _down, _groupsAllow = true;
    private Sprite? _ownSprite;
    /// <summary>
    /// Tells "not captured yet" apart from a captured sprite that is null.
    /// </summary>
    private bool _ownSpriteKnown;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Refresh(); } }
    }

    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; Refresh(); } }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    /// <summary>
    /// The order sets the priority: a hovered, pressed control that is not interactable is
    /// Disabled. Leaving with the button held clears only _hover, so the state stays Pressed until
    /// the button is released.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : _down ? SelectionState.Pressed : _hover ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal override void Awake() { targetGraphic ??= GameObject.GetComponent<Graphic>(); }

    protected internal override void OnEnable()
    {
        UISystem.Current.GroupInteractableChanged += OnGroupChanged;
        // Group changes raised while this was disabled went unheard, so the cached answer must be
        // read afresh before the refresh.
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.GroupInteractableChanged -= OnGroupChanged;
        // Forgets hover and press so that the control does not come back highlighted or pressed
        // when enabled again.
        _hover = _down = false;
        // Calls the transition directly because Refresh does nothing on an inactive component.
        DoStateTransition(SelectionState.Normal, true);
    }

    protected internal override void OnTransformParentChanged() { _groupsAllow = CanvasGroup.AllowsInteraction(Transform); Refresh(); }

    private void OnGroupChanged(CanvasGroup _)
    {
        if (!this) return;
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        Refresh();
    }

    protected void Refresh() { if (IsActiveAndEnabled) DoStateTransition(currentSelectionState, false); }

    /// <summary>Shows a state (tint or sprite); subclasses may add to it.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = targetGraphic;
        if (g is null || !g) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                g.canvasRenderer.SetColor(c * colors.colorMultiplier);
                break;
            case Transition.SpriteSwap when g is Image img:
                // The image's sprite is captured once, before the first swap; reading it later
                // could take a state sprite for the image's own. From then on Normal, and any
                // state without a sprite, shows the captured one.
                if (!_ownSpriteKnown) { _ownSprite = img.sprite; _ownSpriteKnown = true; }
                img.sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite ?? _ownSprite,
                    SelectionState.Pressed => spriteState.pressedSprite ?? _ownSprite,
                    SelectionState.Disabled => spriteState.disabledSprite ?? _ownSprite,
                    _ => _ownSprite,
                };
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hover = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hover = false; Refresh(); }
    public virtual void OnPointerDown(PointerEventData eventData) { if (eventData.button == 0) { _down = true; Refresh(); } }
    public virtual void OnPointerUp(PointerEventData eventData) { if (eventData.button == 0) { _down = false; Refresh(); } }
}
