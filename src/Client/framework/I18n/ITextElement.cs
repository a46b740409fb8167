namespace Tavrin;

/// <summary>
/// A UI element that shows a text, as <see cref="TextI18N"/> finds it on its object (the UI
/// room's text is taken as well).
/// </summary>
public interface ITextElement
{
    string Text { get; set; }
}
