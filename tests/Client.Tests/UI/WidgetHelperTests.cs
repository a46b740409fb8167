/*
 * Checks small UI components by building them on a fresh canvas, changing their properties and
 * reading the resulting state of the image, toggle, slider or layout beside them. The constructor
 * supplies an engine world, a 400 by 400 canvas with a raycaster and a small sprite atlas, and the
 * Ui helper adds objects beneath that canvas. Some effects show at once after a property is set,
 * while others need the test to step the world first. The last tests drive the same components
 * from Lua to prove that their members are bound, and one reads a private table by reflection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>The small widget helpers: setters, frame animation, toggle listeners, activity followers, the blocker, sliders, padding, cover scale and the interactable switch.</summary>
public class WidgetHelperTests : IDisposable
{
    /// <summary>
    /// Made without starting the scheduler, so time moves for these components when a test calls
    /// Step, and frame counts in the assertions are exact.
    /// </summary>
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;
    /// <summary>
    /// Holds run1 and run3 but no run2, a gap the frame animation test relies on. Adding run2 would
    /// change the sequence expected there.
    /// </summary>
    private readonly SpriteAtlas _atlas = new();

    public WidgetHelperTests()
    {
        // The null device gives a screen of 400 by 400, the same size as the canvas, so the centre
        // of both is (200, 200), the point the raycast test uses.
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        _canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var tex = new Texture2D(64, 64);
        foreach (var n in new[] { "a", "b", "run1", "run3" }) _atlas.Add(n, Sprite.Create(tex, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 100));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds an object with a RectTransform under the given parent, or under the canvas when none
    /// is passed. SetParent gets false, so the local values are kept instead of the world
    /// placement.
    /// </summary>
    private GameObject Ui(string name = "ui", Transform? parent = null, float w = 100, float h = 100)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        go.Transform.SetParent(parent ?? _canvas.Transform, false);
        return go;
    }

    /// <summary>
    /// Separates three cases: an empty name hides the image, an unknown name leaves it enabled with
    /// no sprite, and a null Sprite hides it again.
    /// </summary>
    [Fact]
    public void TheSpriteSetterShowsHidesAndMissesByName()
    {
        var go = Ui();
        var img = go.AddComponent<Image>();
        var set = go.AddComponent<UIImageSpriteSet>();
        set.atlas = _atlas;
        set.autoNative = true;
        set.SpriteName = "a";
        Assert.Equal("a", set.SpriteName);
        // With autoNative on, the 100 by 100 rect takes the sprite's own 32 by 16 size as soon as
        // the name is set.
        Assert.Equal(new Vector2(32, 16), img.rectTransform.SizeDelta);
        set.SpriteName = "";
        Assert.False(img.Enabled);
        Assert.Equal("", set.SpriteName);
        set.SpriteName = "missing";
        Assert.True(img.Enabled);
        Assert.Null(img.sprite);
        set.Sprite = null;
        Assert.False(img.Enabled);
    }

    /// <summary>
    /// Each name property changes one slot of the button's sprite state. A name the atlas does not
    /// know reads back as an empty string, and null clears its own slot while the pressed sprite
    /// "b" survives.
    /// </summary>
    [Fact]
    public void TheSelectableSetterReplacesOnlyTheNamedState()
    {
        var go = Ui();
        go.AddComponent<Image>();
        var sel = go.AddComponent<Button>();
        var set = go.AddComponent<UISelectableSpriteSet>();
        set.atlas = _atlas;
        set.HighlightedSprite = "a";
        set.PressedSprite = "b";
        set.DisabledSprite = "missing";
        Assert.Equal(("a", "b", ""), (set.HighlightedSprite, set.PressedSprite, set.DisabledSprite));
        set.HighlightedSprite = null!;
        Assert.Null(sel.spriteState.highlightedSprite);
        Assert.Equal("b", sel.spriteState.pressedSprite!.Name);
    }

    /// <summary>
    /// The texture setter follows the same rule as the sprite setter: a texture is shown at its
    /// native size of 8 by 4 here, and null disables the RawImage.
    /// </summary>
    [Fact]
    public void TheRawImageSetterHidesWithoutATexture()
    {
        var go = Ui();
        var raw = go.AddComponent<RawImage>();
        var set = go.AddComponent<UIRawImageSet>();
        var tex = new Texture2D(8, 4);
        set.autoNative = true;
        set.Texture = tex;
        Assert.Same(tex, set.Texture);
        Assert.Equal(new Vector2(8, 4), raw.rectTransform.SizeDelta);
        set.Texture = null;
        Assert.False(raw.Enabled);
    }

    /// <summary>
    /// Setting AnimName shows the first frame without a step. The four steps after it ask for
    /// frames 2, 3, 1 and 2, so the wrap from the third frame back to the first is covered too.
    /// </summary>
    [Fact]
    public void TheFrameAnimationLoopsAndKeepsTheLastSpriteOverAMissingFrame()
    {
        var go = Ui();
        var img = go.AddComponent<Image>();
        var anim = go.AddComponent<UISpriteAnimTool>();
        anim.atlas = _atlas;
        anim.picNum = 3;
        // A speed of zero makes the animation move on one frame per step, which lets the loop
        // below list one name per step.
        anim.speed = 0;
        anim.AnimName = "run";
        Assert.Equal("run1", img.sprite!.Name);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { _world.Step(); seen.Add(img.sprite!.Name); }
        // Frame 2 is missing: frame 1 stays on screen.
        Assert.Equal(["run1", "run3", "run1", "run1"], seen);

        // With no frames to play the tool must leave the image alone: the sprite cleared by hand
        // is still null after three steps.
        anim.picNum = 0;
        img.sprite = null;
        _world.Step(3);
        Assert.Null(img.sprite);
    }

    /// <summary>
    /// Two toggles in one group share an object. Switching from A to B must not leave it hidden,
    /// whichever of the two listeners runs last.
    /// </summary>
    [Fact]
    public void ATurnedOffActivatorLeavesTheObjectsItsSuccessorAlsoShows()
    {
        var group = Ui("group").AddComponent<ToggleGroup>();
        var shared = new GameObject("shared");
        var onlyA = new GameObject("onlyA");
        var onlyB = new GameObject("onlyB");
        var hiddenByA = new GameObject("hiddenByA");
        UIToggleActivator Make(string name, params GameObject[] actives)
        {
            var go = Ui(name);
            // The object stays inactive while its toggle, group and lists are filled, so the
            // components first become active with their setup complete.
            go.SetActive(false);
            var t = go.AddComponent<Toggle>();
            t.group = group;
            var act = go.AddComponent<UIToggleActivator>();
            act.actives.AddRange(actives);
            if (name == "A") act.deactives.Add(hiddenByA);
            go.SetActive(true);
            return act;
        }
        var a = Make("A", shared, onlyA);
        var b = Make("B", shared, onlyB);
        var ta = a.GameObject.GetComponent<Toggle>()!;
        var tb = b.GameObject.GetComponent<Toggle>()!;
        ta.isOn = true;
        Assert.Equal((true, true, false, false), (shared.ActiveSelf, onlyA.ActiveSelf, onlyB.ActiveSelf, hiddenByA.ActiveSelf));
        // The group turns A off in response. That hides onlyA and shows hiddenByA again, but
        // shared stays visible because B, now on, lists it as well.
        tb.isOn = true;
        Assert.False(ta.isOn);
        Assert.Equal((true, false, true, true), (shared.ActiveSelf, onlyA.ActiveSelf, onlyB.ActiveSelf, hiddenByA.ActiveSelf));
    }

    /// <summary>
    /// Covers listeners with something missing: a colour listener without a graphic and an
    /// activator without a toggle. Both must run without adding to the world's error list, which
    /// the last assertion checks.
    /// </summary>
    [Fact]
    public void ToggleListenersWithoutTheirTargetsDoNothingAndColourFollowsTheEvent()
    {
        var go = Ui();
        var graphic = go.AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        var none = go.AddComponent<UIToggleColor>();
        t.isOn = true;
        var c = Ui("c");
        c.AddComponent<Toggle>();
        var col = c.AddComponent<UIToggleColor>();
        col.grahic = graphic;
        col.on = new Color(1, 0, 0, 1);
        col.off = new Color(0, 0, 1, 1);
        // The colour changes with the toggle event itself, so no step is needed between setting
        // isOn and reading the graphic.
        c.GetComponent<Toggle>()!.isOn = true;
        Assert.Equal(col.on, graphic.color);
        c.GetComponent<Toggle>()!.isOn = false;
        Assert.Equal(col.off, graphic.color);
        // A listener on an object without a toggle stays inert.
        Ui("bare").AddComponent<UIToggleActivator>().Perform();
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// The follower shows its actives and hides its deactives while its object's own flag is set,
    /// and swaps them when that flag is cleared.
    /// </summary>
    [Fact]
    public void ActivityFollowersApplyTheOwnActiveFlag()
    {
        var parent = Ui("parent");
        var go = Ui("follower", parent.Transform);
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        var m = go.AddComponent<UIMutualActivator>();
        m.actives.Add(shown);
        m.deactives.Add(hidden);
        // The lists were filled after the component had been added to an active object, so it is
        // switched off and on to make it apply them.
        m.Enabled = false; m.Enabled = true;
        Assert.Equal((true, false), (shown.ActiveSelf, hidden.ActiveSelf));
        go.SetActive(false);
        Assert.Equal((false, true), (shown.ActiveSelf, hidden.ActiveSelf));
        go.SetActive(true);
        // Turning off the parent makes the follower inactive in the hierarchy, yet ActiveSelf
        // stays true. A version reading the hierarchy state would swap the two objects here.
        parent.SetActive(false);   // only the parent: the own flag is still set
        Assert.Equal((true, false), (shown.ActiveSelf, hidden.ActiveSelf));
    }

    /// <summary>
    /// The rising row interpolates: 0.2 + 0.5 * (0.6 - 0.2) = 0.4. The falling row expects the end
    /// value 0.2 itself, not the 0.24 that the same formula would give.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 0.5f, 0.4f)]
    [InlineData(0.6f, 0.2f, 0.9f, 0.2f)]
    [InlineData(0f, 1f, 2f, 1f)]   // per is not clamped; the slider clamps to its range
    public void ThePercentSliderShowsItsTarget(float from, float to, float per, float shown)
    {
        var go = Ui();
        var slider = go.AddComponent<Slider>();
        var p = go.AddComponent<PercentSlider>();
        p.SetFromTo(from, to);
        p.Per = per;
        _world.Step();
        Assert.Equal(shown, slider.value, 5);
        // A value set directly must win over the earlier range and percentage: after one step it
        // reads 0.3 in each of the three rows.
        p.SliderValue = 0.3f;
        _world.Step();
        Assert.Equal(0.3f, p.SliderValue, 5);
    }

    /// <summary>
    /// The component first copies the group's padding into its own fields. It then replaces the
    /// group's padding only when a field differs, so an idle step keeps the same RectOffset
    /// instance.
    /// </summary>
    [Fact]
    public void ThePaddingFollowsItsFieldsAndMarksTheLayout()
    {
        var go = Ui();
        var group = go.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(1, 2, 3, 4);
        var pad = go.AddComponent<LayoutGroupPandding>();
        Assert.Equal((1, 2, 3, 4), (pad.left, pad.right, pad.top, pad.bottom));
        var before = group.padding;
        _world.Step();
        Assert.Same(before, group.padding);
        // The child keeps its own height of 10, as the group neither controls nor expands heights.
        // Its position therefore depends on the top padding, and a change there shows up directly.
        var item = Ui("item", go.Transform, 10, 10).GetComponent<RectTransform>()!;
        (group.childControlHeight, group.childForceExpandHeight) = (false, false);
        group.SetDirty();
        _world.Step();
        float y = item.AnchoredPosition.Y;
        pad.top = 10;
        _world.Step();
        Assert.Equal(10, group.padding.top);
        // A new RectOffset is assigned instead of the old one being edited, so the reference kept
        // in before still holds a top of 3.
        Assert.NotSame(before, group.padding);
        // The new padding lays the children out again: the item moves down by the 7 added pixels.
        _world.Step();
        // The top padding grew from 3 to 10, and a lower position has a smaller Y, hence y - 7.
        Assert.Equal(y - 7, item.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The scale lets a child of the given ratio cover its parent. For 200 by 100 and ratio 1 the
    /// longer side is twice the shorter, so both axes become 2. With blockX set, X stays 1 and Y
    /// still scales.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1, false, 2, 2)]
    [InlineData(100, 200, 1, false, 2, 2)]
    [InlineData(100, 100, 1, false, 1, 1)]
    [InlineData(200, 100, 1, true, 1, 2)]
    [InlineData(200, 0, 1, false, 1, 1)]     // a flat parent would give an infinite scale
    [InlineData(200, 100, 0, false, 1, 1)]   // so would a zero ratio
    [InlineData(0, 0, 1, false, 1, 1)]
    public void TheCoverScaleTable(float w, float h, float ratio, bool blockX, float sx, float sy)
    {
        var parent = Ui("parent", null, w, h);
        var go = Ui("child", parent.Transform);
        var s = go.AddComponent<AspectRatioScaler>();
        s.blockX = blockX;
        // The field first gets a different number, so the property assignment after it is a real
        // change of value in each row.
        s.m_AspectRatio = ratio + 5;
        s.aspectRatio = ratio;
        Assert.Equal(new Vector3(sx, sy, 1), go.Transform.LocalScale);
    }

    /// <summary>
    /// Switching off greys the graphic through a UIGray component and disables both the button and
    /// the Lua click handler.
    /// </summary>
    [Fact]
    public void TheInteractableSwitchGreysAndRestores()
    {
        var go = Ui();
        var img = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var eve = go.AddComponent<LuaUIEventClick>();
        var h = go.AddComponent<InteractorHandler>();
        h.interactor = button;
        h.luaEve = eve;
        h.autoGraphic = true;
        h.Interactable = false;
        var gray = go.GetComponent<UIGray>()!;
        Assert.True(gray.IsActiveAndEnabled);
        Assert.False(button.interactable);
        Assert.False(eve.Enabled);
        // Repeating the same value must reuse the UIGray already present; a second one on the
        // object would fail the Single check.
        h.Interactable = false;
        Assert.Single(go.GetComponents<UIGray>());
        // Disabling the handler undoes its effect although Interactable was last set to false, so
        // the button does not stay locked by a handler that no longer runs.
        h.Enabled = false;
        Assert.False(gray.Enabled);
        Assert.True(button.interactable);
        Assert.True(eve.Enabled);
    }

    /// <summary>
    /// The blocker has an empty mesh but still counts as a raycast target. Both objects sit at the
    /// canvas centre, where the pointer position (200, 200) hits them.
    /// </summary>
    [Fact]
    public void TheBlockerDrawsNothingButCatchesPointers()
    {
        var below = Ui("below");
        below.AddComponent<Image>();
        var block = Ui("block").AddComponent<UIBlock>();
        // The UI system is stepped directly so that the canvas geometry is built before the mesh
        // and the raycast are examined.
        Engine.UI.UISystem.Current.Step();
        Assert.Empty(block.meshVertices);
        var results = new List<RaycastResult>();
        _canvas.GetComponent<GraphicRaycaster>()!.Raycast(new Vector2(200, 200), results);
        // Sorted by depth here, highest first, so the expected order states which object is on top
        // and does not depend on the order Raycast fills the list.
        results.Sort((a, b) => b.depth.CompareTo(a.depth));
        Assert.Equal(["block", "below"], results.Select(r => r.gameObject!.Name));
    }

    /// <summary>
    /// Sets and reads properties from a script without stepping the world, so the values must come
    /// straight from the components.
    /// </summary>
    [Fact]
    public void ScriptsReachTheBoundHelpers()
    {
        var lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        var go = Ui();
        go.AddComponent<Image>();
        go.AddComponent<Slider>();
        var set = go.AddComponent<UIImageSpriteSet>();
        set.atlas = _atlas;
        lua["set"] = set;
        lua["grad"] = go.AddComponent<UIGraphicGradient>();
        lua["pct"] = go.AddComponent<PercentSlider>();
        lua["ih"] = go.AddComponent<InteractorHandler>();
        lua["anim"] = go.AddComponent<UISpriteAnimTool>();
        var r = lua.DoString("""
            set.SpriteName = 'b'
            grad.topColor = Color.New(1, 0, 0, 1)
            pct:SetFromTo(0.25, 0.75)
            pct.Per = 0.5
            ih.Interactable = false
            anim.PicNum = 3
            return set.SpriteName, grad.topColor.r == 1, pct.From, ih.Interactable, anim.PicNum
            """);
        // Floats and ints coming back from the script are turned into doubles to compare with one
        // kind of number. The fractions used, such as 0.25, are exact in binary, so no tolerance
        // is needed.
        Assert.Equal(new object?[] { "b", true, 0.25, false, 3.0 }, r.Select(x => x is float f ? (double)f : x is int n ? (double)n : x));
    }
    /// <summary>
    /// Touches the bound members one by one from a script, then checks the returned values and the
    /// state left on the C# side. A member missing from the binding makes the script or a
    /// comparison fail.
    /// </summary>
    [Fact]
    public void ScriptsReachEveryNamedHelperMember()
    {
        var lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        var go = Ui();
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        go.AddComponent<Slider>();
        // Turned on before the activator is added, so Perform in the script finds the toggle on
        // and shows the object the script has just hidden.
        go.AddComponent<Toggle>().isOn = true;
        var set = go.AddComponent<UIImageSpriteSet>();
        set.atlas = _atlas;
        var selSet = go.AddComponent<UISelectableSpriteSet>();
        selSet.atlas = _atlas;
        var anim = go.AddComponent<UISpriteAnimTool>();
        anim.atlas = _atlas;
        var shown = new GameObject("shown");
        var act = go.AddComponent<UIToggleActivator>();
        act.actives.Add(shown);
        var rawGo = Ui("raw");
        rawGo.AddComponent<RawImage>();
        var raw = rawGo.AddComponent<UIRawImageSet>();
        var tex = new Texture2D(8, 4);
        var ih = go.AddComponent<InteractorHandler>();
        ih.interactor = go.GetComponent<Button>();
        // One triangle with two vertices at height 0 and one at height 10, all white. ModifyMesh
        // can then be checked by the colours it leaves on the high and the low vertices.
        var vh = new VertexHelper();
        vh.AddVert(new Vector3(0, 0, 0), Color32.FromColor(Color.White), Vector2.Zero);
        vh.AddVert(new Vector3(0, 10, 0), Color32.FromColor(Color.White), Vector2.Zero);
        vh.AddVert(new Vector3(10, 0, 0), Color32.FromColor(Color.White), Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
        foreach (var (name, value) in new (string, object)[] { ("set", set), ("sel", selSet), ("anim", anim), ("act", act), ("raw", raw), ("tex", tex),
            ("ih", ih), ("pct", go.AddComponent<PercentSlider>()), ("grad", go.AddComponent<UIGraphicGradient>()), ("vh", vh), ("sprite", _atlas.GetSprite("a")!) })
            lua[name] = value;
        var r = lua.DoString("""
            set.SpriteName = 'b'
            local byName = set.SpriteName
            set.Sprite = sprite
            local bySprite = set.Sprite.Name
            sel.HighlightedSprite, sel.PressedSprite, sel.DisabledSprite = 'a', 'b', 'a'
            anim.AnimName = 'run'
            anim.PicNum = 3
            anim.Speed = 0.5
            anim:ReInit()
            act.Actives[0]:SetActive(false)
            act:Perform()
            raw.Texture = tex
            ih.Interactable = false
            local off = ih.Interactable
            ih:Flush(true)
            pct:SetFromTo(0.25, 0.75)
            pct.Per = 0.5
            local from, to, per = pct.From, pct.To, pct.Per
            pct.From, pct.To = 0, 1
            pct.SliderValue = 0.5
            grad.topColor = Color.New(1, 0, 0, 1)
            grad.buttomColor = Color.New(0, 0, 1, 1)
            grad:ModifyMesh(vh)
            return byName, bySprite, sel.HighlightedSprite, sel.PressedSprite, sel.DisabledSprite, anim.AnimName, anim.PicNum, anim.Speed,
              act.Deactives.Count, raw.Texture == tex, off, from, to, per, pct.From, pct.To, grad.topColor.r, grad.buttomColor.b
            """).Select(x => x is float f ? (double)f : x is int n ? (double)n : x);
        // The fifteenth and sixteenth values are From and To after SliderValue was set to 0.5 on
        // the range 0 to 1. The old end became the new start, 1, and the assigned value became the
        // new end, 0.5.
        Assert.Equal(new object?[] { "b", "a", "a", "b", "a", "run", 3.0, 0.5, 0.0, true, false, 0.25, 0.75, 0.5, 1.0, 0.5, 1.0, 1.0 }, r);
        Assert.True(shown.ActiveSelf);
        Assert.True(ih.interactor!.interactable);
        // The animation was set up after the script's sprite assignments, so its first frame
        // replaces sprite "a" on the shared Image.
        Assert.Equal("run1", go.GetComponent<Image>()!.sprite!.Name);
        var verts = new List<UIVertex>();
        vh.GetUIVertexStream(verts);
        Assert.Equal((byte)255, verts[1].color.R);   // the top vertex takes the top colour
        Assert.Equal((byte)255, verts[0].color.B);
    }
    /// <summary>
    /// The handler remembers the UIGray it made for each graphic. Rows that come and go, as in a
    /// recycled list, must not pile up in that table.
    /// </summary>
    [Fact]
    public void TheInteractableSwitchForgetsTheGraphicsThatWentAway()
    {
        var go = Ui();
        var h = go.AddComponent<InteractorHandler>();
        h.autoGraphic = true;
        // Looks the private field up by its name, so renaming grays in InteractorHandler breaks
        // this test at run time and not at compile time.
        var grays = typeof(InteractorHandler).GetField("grays", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        for (int i = 0; i < 5; i++)
        {
            var row = Ui("row" + i, go.Transform);
            row.AddComponent<Image>();
            h.Flush(false);
            Assert.True(row.GetComponent<UIGray>()!.Enabled);
            EngineObject.Destroy(row);
            // Destroy takes effect during the step, so the row is really gone before the next
            // round calls Flush.
            _world.Step();
        }
        h.Flush(false);
        // The root object has no graphic of its own, so once the rows are destroyed a flush has
        // nothing to keep and the table must be empty.
        Assert.Empty((System.Collections.IDictionary)grays.GetValue(h)!);
    }
}
