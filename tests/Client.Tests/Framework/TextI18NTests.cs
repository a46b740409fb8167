/*
 * Checks that TextI18N translates the text element beside it when it wakes, using the catalogues
 * loaded by then and its own context. Make builds a template, instantiates it and returns the
 * copy, whose label already holds the result.
 */
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class TextI18NTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    /// <summary>
    /// Catalogues are static, so they are cleared before and after each test.
    /// </summary>
    public TextI18NTests() => I18N.Clear();

    public void Dispose()
    {
        I18N.Clear();
        world.Dispose();
    }

    private sealed class Label : Behaviour, ITextElement
    {
        public string text = "";

        public string Text { get => text; set => text = value; }
    }

    private static (GameObject Template, Label Label) Make(string text, string context)
    {
        var template = GameObject.CreateTemplate("label");
        template.AddComponent<Label>().text = text;
        var translator = template.AddComponent<TextI18N>();
        // The field is private, so it is set by reflection, and on the template, so that the copy
        // already has it when it wakes.
        typeof(TextI18N).GetField("context", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(translator, context);
        var copy = EngineObject.Instantiate(template);
        return (copy, copy.GetComponent<Label>()!);
    }

    [Fact]
    public void TranslatesItsSiblingTextOnceWhenItWakesInItsContext()
    {
        I18N.AddMO(new MoWriter().Add("Start", "Los", context: "menu").Add("Start", "Anfang").ToBytes());

        var (menu, menuLabel) = Make("Start", "menu");
        Assert.Equal("Los", menuLabel.Text);
        Assert.Equal("menu", menu.GetComponent<TextI18N>()!.Context);

        // Nothing is stored for story, and the entry without a context isn't used instead, so the
        // text stays as written.
        var (_, plainContext) = Make("Start", "story");
        Assert.Equal("Start", plainContext.Text);

        // A catalogue loaded later leaves translated texts alone.
        I18N.AddMO(new MoWriter().Add("Start", "Begin", context: "menu").ToBytes());
        world.Step(2);
        Assert.Equal("Los", menuLabel.Text);
        Assert.Equal("Begin", Make("Start", "menu").Label.Text);
    }
}
