using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// A toggle of an <see cref="Accordion"/> that opens (on) and closes (off) its content. With the
/// tween transition the content's preferred height moves from start to end over the remaining
/// time in seconds (not divided by the duration, so a 0.3 s tween starts 70 % of the way), and an
/// opened element is scrolled toward in its scroll view.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AccordionElement : Toggle
{
    /// <summary>Normalised units the scroll view moves per second at most.</summary>
    public const float ScrollSpeed = 2.5f;

    public LayoutElement? content;

    [NonSerialized] private Accordion? accordion;
    [NonSerialized] private ScrollRect? scrollRect;
    [NonSerialized] private RectTransform? rectTransform;
    [NonSerialized] private float startHeight;
    [NonSerialized] private float endHeight;
    [NonSerialized] private bool endActive;
    [NonSerialized] private float remaining = -1f;

    /// <summary>Seconds left of the tween, -1 when idle.</summary>
    public float Remaining => remaining;

    protected override void Awake()
    {
        base.Awake();
        transition = Engine.UI.Transition.None;
        accordion = GameObject.GetComponentInParent<Accordion>();
        rectTransform = GameObject.GetComponent<RectTransform>();
        scrollRect = GameObject.GetComponentInParent<ScrollRect>();
        onValueChanged.AddListener(OnValueChanged);
    }

    /// <summary>Applies the current on/off state again on the second frame from now.</summary>
    public void Refresh() => Scheduler.Delay(() => Scheduler.Delay(() => { if (this) OnValueChanged(isOn); }));

    private void OnValueChanged(bool open)
    {
        if (content is null || !content) return;
        var type = accordion is not null && accordion ? accordion.transitionType : Accordion.Transition.Instant;
        if (type == Accordion.Transition.Instant)
        {
            content.GameObject.SetActive(open);
            return;
        }
        if (type != Accordion.Transition.Tween) return;
        if (open)
        {
            content.GameObject.SetActive(true);
            startHeight = 0f;
            endHeight = NaturalHeight(content);
            endActive = true;
        }
        else
        {
            startHeight = rectTransform is not null ? rectTransform.Rect.Height : 0f;
            endHeight = 0f;
            endActive = false;
        }
        remaining = accordion!.transitionDuration;
    }

    /// <summary>The content's preferred height as its layout would give it with no preferred height of its own.</summary>
    private static float NaturalHeight(LayoutElement element)
    {
        float kept = element.preferredHeight;
        element.preferredHeight = -1f;
        float natural = LayoutUtility.GetPreferredHeight(element.GameObject.GetComponent<RectTransform>()!);
        element.preferredHeight = kept;
        return natural;
    }

    protected override void Update()
    {
        if (remaining < 0f || content is null || !content) return;
        float dt = Time.DeltaTime;
        content.preferredHeight = endHeight + Math.Clamp(remaining, 0f, 1f) * (startHeight - endHeight);
        content.SetDirty();
        remaining -= dt;
        if (remaining <= 0f)
        {
            content.preferredHeight = endHeight;
            content.SetDirty();
            content.GameObject.SetActive(endActive);
            remaining = -1f;
        }
        if (endActive && scrollRect is not null && scrollRect) ScrollStep(dt);
    }

    /// <summary>Moves the scroll view toward this element, at most <see cref="ScrollSpeed"/> x the frame time.</summary>
    private void ScrollStep(float dt)
    {
        var list = scrollRect!.content;
        if (list is null) return;
        float total = 0f, top = 0f, bottom = 0f;
        for (int i = 0; i < list.Transform.ChildCount; i++)
        {
            var child = list.Transform.GetChild(i);
            float h = child.GameObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
            if (ReferenceEquals(child, Transform)) { top = total; bottom = total + h; }
            total += h;
        }
        if (total <= 0f) return;
        float upper = Math.Clamp(1f - top / total, 0f, 1f), lower = Math.Clamp(1f - bottom / total, 0f, 1f);
        var pos = scrollRect.normalizedPosition;
        float target = pos.Y >= lower && pos.Y <= upper ? pos.Y : lower;
        float y = Mathx.MoveTowards(pos.Y, target, ScrollSpeed * dt);
        if (y != pos.Y) scrollRect.normalizedPosition = new System.Numerics.Vector2(pos.X, y);
    }
}
