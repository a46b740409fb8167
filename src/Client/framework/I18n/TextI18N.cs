using Engine.Core;

namespace Tavrin;

/// <summary>
/// Translates the text of the UI text on its object (the UI room's text, or another
/// <see cref="ITextElement"/>) once, when it wakes, in its authored gettext context. A catalogue
/// loaded later does not change a text already translated.
/// </summary>
public sealed class TextI18N : Behaviour
{
    [SerializeField] private string context = "";

    private ITextElement? _text;

    public string Context => context;

    protected override void Awake()
    {
        _text = GetComponent<ITextElement>();
        if (_text is null && GetComponent<Engine.UI.Text>() is { } uiText) _text = new UiText(uiText);
        if (_text is null)
        {
            Log.Warning($"TextI18N on '{GameObject.Name}': the object has no text element.");
            return;
        }
        _text.Text = I18N.GetParticularString(context ?? "", _text.Text ?? "");
    }

    private sealed class UiText(Engine.UI.Text text) : ITextElement
    {
        public string Text { get => text.text; set => text.text = value; }
    }
}
