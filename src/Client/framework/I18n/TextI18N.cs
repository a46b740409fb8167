using Engine.Core;

namespace Tavrin;

/// <summary>
/// Translates the text of the UI text element on its object once, when it wakes, in its authored
/// gettext context. A catalogue loaded later does not change a text already translated.
/// </summary>
public sealed class TextI18N : Behaviour
{
    [SerializeField] private string context = "";

    private ITextElement? _text;

    public string Context => context;

    protected override void Awake()
    {
        _text = GetComponent<ITextElement>();
        if (_text is null)
        {
            Log.Warning($"TextI18N on '{GameObject.Name}': the object has no text element.");
            return;
        }
        _text.Text = I18N.GetParticularString(context ?? "", _text.Text ?? "");
    }
}
