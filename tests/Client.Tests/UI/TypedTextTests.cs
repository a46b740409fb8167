/*
 * Checks text that appears over time or is assembled from sprites: Typewriter, SpriteText and
 * UITextHandler. The typing tests take a Typewriter from Writer, let it start with one step, then
 * advance frames whose length decides how many characters are due. Its end callback is a Lua
 * function that raises the global ends, which the Ends property reads back. The two sprite tests
 * build their own atlas and need no Lua.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

public class TypedTextTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly LuaState _lua;

    public TypedTextTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        _lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        // The counter must exist before a callback runs, because adding 1 to nil is a Lua error.
        _lua.DoString("ends = 0");
    }

    public void Dispose() => _world.Dispose();

    private Typewriter Writer()
    {
        var go = new GameObject("tw");
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>().font = Font.CreateFixedMetric();
        var tw = go.AddComponent<Typewriter>();
        tw.OverrideFunc = (LuaFunction)_lua.DoString("return function() ends = ends + 1 end")[0]!;
        return tw;
    }

    /// <summary>
    /// Convert takes whichever numeric type the Lua call boxes its result in.
    /// </summary>
    private double Ends => Convert.ToDouble(_lua.DoString("return ends")[0]);

    /// <summary>
    /// Records the text after each frame, but only when it differs from the last entry, so frames
    /// without a new character leave no trace.
    /// </summary>
    private List<string> Type(Typewriter tw, int frames, float dt)
    {
        var text = tw.GameObject.GetComponent<Text>()!;
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            _world.Step(1, dt);
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        return seen;
    }

    [Fact]
    public void AColourRunTypesAtOnceAndTheEndComesWithTheLastCharacter()
    {
        var tw = Writer();
        _world.Step();
        // Frames of 0.11 s exceed the 0.1 s interval, so each can type one unit, and the coloured
        // "cd" counts as one. Four frames would do; the spare ones show that the end is not
        // reported again.
        tw.ShowContent("ab<color=#ff0000>cd</color>e", 0.1f);
        var seen = Type(tw, 12, 0.11f);
        Assert.Equal(["a", "ab", "ab<color=#ff0000>cd</color>", "ab<color=#ff0000>cd</color>e"], seen);
        Assert.Equal(1.0, Ends);
    }

    [Fact]
    public void OneCharacterEndsInTheFirstStep()
    {
        var tw = Writer();
        _world.Step();
        // The prefix stands there from the start and is not typed, so "x" is the only character
        // due. With typing over, Skip has nothing to finish and returns false.
        tw.ShowContentAdd("x", 0.1f, "> ");
        _world.Step(1, 0.11f);
        Assert.Equal("> x", tw.GameObject.GetComponent<Text>()!.text);
        Assert.Equal(1.0, Ends);
        Assert.False(tw.Skip());
    }

    [Fact]
    public void SkipShowsTheFinalTextWithoutTheEndEvent()
    {
        var tw = Writer();
        _world.Step();
        tw.ShowContentAddColor("hello", 0.1f, "> ", "00ff00");
        // Two frames cannot type all five letters, so Skip meets a typing still in progress.
        _world.Step(2, 0.11f);
        Assert.True(tw.Skip());
        Assert.Equal("> <color=#00ff00>hello</color>", tw.GameObject.GetComponent<Text>()!.text);
        Assert.Equal(0.0, Ends);
    }

    [Fact]
    public void AStartStopsTheRunningTypingAndSpeedZeroTypesOncePerFrame()
    {
        var tw = Writer();
        _world.Step();
        tw.ShowContent("long text", 0.1f);
        _world.Step(1, 0.11f);
        // Had the first typing gone on, its text would turn up in seen or Ends would reach 2.
        tw.ShowContent("ab", 0f);
        var seen = Type(tw, 4, 1f / 60);
        Assert.Equal(["a", "ab"], seen);
        Assert.Equal(1.0, Ends);
    }

    [Fact]
    public void ASpriteTextKeepsItsImagesWhenShortened()
    {
        var tex = new Texture2D(32, 8);
        var atlas = new SpriteAtlas();
        var font = new SpriteFont { atlas = atlas };
        for (int i = 0; i < 5; i++) { atlas.Add("d" + i, Sprite.Create(tex, new Rect(i * 6, 0, 6, 8), Vector2.Zero)); font.symbols[i.ToString()] = "d" + i; }
        var go = new GameObject("st");
        go.AddComponent<RectTransform>();
        var template = new GameObject("img");
        template.AddComponent<RectTransform>();
        var st = go.AddComponent<SpriteText>();
        st.cloneImg = template.AddComponent<Image>();
        st.m_Font = font;
        st.text = "01234";
        _world.Step();
        // Five images were made for "01234". The shorter text keeps them all but leaves three
        // active; 'x' has no symbol, so its image has a null sprite, while '1' takes the 6 by 8
        // size of its sprite.
        st.text = "x12";
        st.Rebuild();
        Assert.Equal(5, st.usedCharImgs.Count);
        Assert.Equal(3, st.usedCharImgs.Count(i => i.GameObject.ActiveSelf));
        Assert.Null(st.usedCharImgs[0].sprite);
        Assert.Equal(new Vector2(6, 8), st.usedCharImgs[1].rectTransform.SizeDelta);
    }

    [Fact]
    public void ATextHandlerNamesItsItemsByPrefixOrWhole()
    {
        var template = new GameObject("item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var atlas = new SpriteAtlas();
        var tex = new Texture2D(8, 8);
        foreach (var n in new[] { "num1", "num2", "num3", "icon_x" }) atlas.Add(n, Sprite.Create(tex, new Rect(0, 0, 8, 8), Vector2.Zero));
        template.AddComponent<UIImageSpriteSet>().atlas = atlas;
        var handler = new GameObject("h").AddComponent<UITextHandler>();
        handler.m_TextItem = template;
        // "num@123" yields one item per character, each named prefix plus character, while
        // "Whole@icon_x" yields a single item: 3 + 1 = 4.
        handler.ShowContent("num@123|Whole@icon_x");
        _world.Step();
        var names = handler.m_TextItemPool.Select(i => i.GetComponent<UIImageSpriteSet>()!).ToList();
        Assert.Equal(4, names.Count);
        Assert.Equal(["num1", "num2", "num3", "icon_x"], names.Select(n => n.SpriteName));
        Assert.Equal(0, handler.AddColorScheme(Color.Red, Color.Blue, Color.Black));
    }
}
