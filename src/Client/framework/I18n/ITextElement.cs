namespace Tavrin;

/// <summary>
/// A UI element that shows a text, as <see cref="TextI18N"/> finds it on its object. The engine
/// has no UI text component yet; the one that comes with the UI room takes this place.
/// </summary>
public interface ITextElement
{
    string Text { get; set; }
}
