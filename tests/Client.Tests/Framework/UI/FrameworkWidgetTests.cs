/*
 * Drives small UI widgets on a canvas in a stepped world: accordion, button and toggle helpers,
 * radial layout, input listeners and blockers, a target follower, a name list and a model display.
 * A widget that reads its settings on waking is built on an inactive object, configured, and then
 * activated, so that order matters when a test changes. Input is simulated by calling the pointer
 * handlers directly, and timed behaviour by stepping frames of 0.25 s. Expected values come from
 * those frame times or from simple geometry.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tavrin;

namespace Client.Tests.Framework.UI;

/// <summary>The framework's small UI widgets on a real canvas.</summary>
public sealed class FrameworkWidgetTests : IDisposable
{
    /// <summary>
    /// Quarter-second frames are exact in binary, so tween values can be compared without drift.
    /// </summary>
    private readonly EngineWorld _world = new(frameTime: 0.25f);
    private readonly Canvas _canvas;

    public FrameworkWidgetTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    /// <summary>
    /// Installs a default-size device after the world is gone, so the 400 x 400 one does not stay
    /// behind in the static graphics state for later tests.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice());
    }

    /// <summary>
    /// The object is switched off before anything is added. With active false, components wake when
    /// the test activates the object, after their fields are set. A missing parent means the
    /// canvas.
    /// </summary>
    private GameObject Ui(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent ?? _canvas.Transform, false);
        return go;
    }

    private static PointerEventData Pointer(Vector2 delta = default) => new(null) { button = 0, delta = delta };

    // ---- accordion ----

    private (AccordionElement Element, LayoutElement Content) Accordion(Accordion.Transition type, float duration)
    {
        var root = Ui("accordion");
        var acc = root.AddComponent<Accordion>();
        acc.TransitionType = type;
        acc.TransitionDuration = duration;
        // Kept inactive until its content is assigned below, so the element does not wake without
        // content.
        var item = Ui("item", root.Transform, active: false);
        item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 100);
        var content = Ui("content", item.Transform).AddComponent<LayoutElement>();
        // Gives the content a natural height, which the opening tween uses as its target.
        var text = content.GameObject.AddComponent<Text>();
        text.font = Font.CreateFixedMetric();
        text.fontSize = 20;
        text.text = "x";
        var element = item.AddComponent<AccordionElement>();
        element.content = content;
        item.SetActive(true);
        return (element, content);
    }

    /// <summary>
    /// The clamp shapes these lists. With 2 s, the first five frames see 2, 1.75, 1.5, 1.25 and 1 s
    /// remaining, which all clamp to 1 and hold the height at 100. With 0.3 s, the first frame
    /// already shows 0.3 x 100 = 30.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 100f, 75, 50, 0 })]
    [InlineData(2f, new[] { 100f, 100, 100, 100, 100, 75, 50, 0 })]
    [InlineData(0.3f, new[] { 30f, 0 })]
    public void AClosingTweenRunsOnTheRemainingSecondsNotTheDurationsFraction(float duration, float[] heights)
    {
        var (element, content) = Accordion(global::Tavrin.Accordion.Transition.Tween, duration);
        element.isOn = true;
        // Ten frames are 2.5 s, enough to finish opening even at the longest duration of 2 s.
        _world.Step(10);
        element.isOn = false;
        // The height after each frame of 0.25 s: end + clamp(remaining, 0, 1) x (start - end), then the end itself.
        var seen = new List<float>();
        // A negative Remaining marks an idle element. The cap of 20 frames keeps a tween that
        // fails to end from hanging the test.
        while (element.Remaining >= 0 && seen.Count < 20)
        {
            _world.Step();
            seen.Add(MathF.Round(content.preferredHeight, 3));
        }
        Assert.Equal(heights, seen.ToArray());
        // Once closed, the content is switched off and not merely left at height 0.
        Assert.False(content.GameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningTweensFromZeroToTheContentsNaturalHeightAndInstantSwitchesAtOnce()
    {
        var (element, content) = Accordion(global::Tavrin.Accordion.Transition.Tween, 1f);
        content.GameObject.SetActive(false);
        // A leftover height of 5 that must not be mistaken for the target. It stays visible until
        // the first frame of the tween, as the check after opening shows.
        content.preferredHeight = 5;
        element.isOn = true;
        Assert.True(content.GameObject.ActiveSelf);
        Assert.Equal(5f, content.preferredHeight);
        float natural = content.GameObject.GetComponent<Text>()!.preferredHeight;
        Assert.True(natural > 0);
        // The first frame has 1 s left and shows height 0; the second has 0.75 s left and shows a
        // quarter of the natural height.
        _world.Step(2);
        // End: the text's height (the element's own preferred height set aside); start 0.
        Assert.Equal(natural + 0.75f * (0 - natural), content.preferredHeight, 3);
        _world.Step(5);
        Assert.Equal(natural, content.preferredHeight);

        var (instant, instantContent) = Accordion(global::Tavrin.Accordion.Transition.Instant, 1f);
        instant.isOn = true;
        Assert.True(instantContent.GameObject.ActiveSelf);
        instant.isOn = false;
        Assert.False(instantContent.GameObject.ActiveSelf);
        // Instant mode starts no tween, so Remaining keeps its idle value.
        Assert.Equal(-1f, instant.Remaining);
    }

    [Fact]
    public void RefreshReappliesTheStateOnTheSecondFrame()
    {
        var (element, content) = Accordion(global::Tavrin.Accordion.Transition.Instant, 1f);
        element.isOn = true;
        // Changes the content behind the element's back, so the element's state and the scene
        // disagree until Refresh takes effect.
        content.GameObject.SetActive(false);
        element.Refresh();
        _world.Step();
        Assert.False(content.GameObject.ActiveSelf);
        _world.Step();
        Assert.True(content.GameObject.ActiveSelf);
    }

    // ---- buttons ----

    [Fact]
    public void ButtonStatesRaiseTheirEventsAndTheDefaultGreyLevelsGreyOnlyADisabledButton()
    {
        var go = Ui("button", active: false);
        go.AddComponent<Image>();
        var button = go.AddComponent<ButtonEx>();
        var grey = go.AddComponent<UIGrayscale>();
        // 255 is the level without any grey, so the later drop to 0 comes from the button's state.
        grey.GrayScale = 255;
        go.AddComponent<ButtonTransition>().gryascale = grey;
        var seen = new List<string>();
        // The handlers are attached while the object is inactive, because activation itself raises
        // the first "normal" event.
        button.ToNormalEvent += () => seen.Add("normal");
        button.ToHighlightedEvent += () => seen.Add("highlighted");
        button.ToPressedEvent += () => seen.Add("pressed");
        button.ToDisabledEvent += () => seen.Add("disabled");
        go.SetActive(true);
        button.OnPointerEnter(Pointer());
        button.OnPointerDown(Pointer());
        // Highlighting and pressing must leave the grey level untouched; disabling takes it to 0,
        // which is full grey.
        Assert.Equal(255, grey.GrayScale);
        button.interactable = false;
        Assert.Equal(["normal", "highlighted", "pressed", "disabled"], seen);
        Assert.Equal(0, grey.GrayScale);
        button.interactable = true;
        Assert.Equal(255, grey.GrayScale);
    }

    [Fact]
    public void ActivatorsInvertOnClicksAndOnTogglesTurningOnOnly()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.SetActive(false);
        var clicked = Ui("button", active: false);
        clicked.AddComponent<Button>();
        // The null entry must be passed over without stopping the objects after it: b still has to
        // be inverted.
        clicked.AddComponent<ButtonActivator>().objects = [a, null, b];
        clicked.SetActive(true);
        clicked.GetComponent<Button>()!.OnPointerClick(Pointer());
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));

        var toggled = Ui("toggle", active: false);
        var toggle = toggled.AddComponent<Toggle>();
        toggled.AddComponent<ButtonActivator>().objects = [a];
        toggled.SetActive(true);
        // The object enters this part switched off. Turning on makes it active, turning off is
        // ignored, and turning on again makes it inactive.
        toggle.isOn = true;
        toggle.isOn = false;
        toggle.isOn = true;
        Assert.False(a.ActiveSelf); // inverted twice from off
        toggle.isOn = false;
        Assert.False(a.ActiveSelf);
    }

    // ---- toggle listeners ----

    public static TheoryData<string> Listeners => new() { "activator", "sprite", "oldSprite", "animator" };

    /// <summary>
    /// One body serves four listener kinds: the switch sets up one of them and supplies looksOn,
    /// the check that tells whether the scene matches a given toggle state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Listeners))]
    public void ToggleListenersApplyWhenTheyWakeAndOnEveryChange(string kind)
    {
        var go = Ui("toggle", active: false);
        var image = go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = image;
        var first = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        var second = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        // The sprite listeners are told about the toggled sprite alone, so they must remember this
        // one from the image and restore it when the toggle goes off.
        image.sprite = first;
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        var model = new GameObject("model");
        var controller = new AnimatorController("m");
        controller.AddParameter("open", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("idle") { Length = 1f });
        var animator = model.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        Func<bool, bool> looksOn;
        switch (kind)
        {
            case "activator":
                var act = go.AddComponent<ToggleActivator>();
                act.actives = [shown];
                act.deactives = [hidden];
                looksOn = on => shown.ActiveSelf == on && hidden.ActiveSelf == !on;
                break;
            case "sprite":
                var sp = go.AddComponent<ToggleSprite>();
                sp.image = image;
                sp.toggledSprite = second;
                looksOn = on => image.sprite == (on ? second : first);
                break;
            case "oldSprite":
#pragma warning disable CS0618
                // No image is assigned here, so this listener has to find the one it changes by
                // itself.
                go.AddComponent<UIToggleSprite>().toggledSprite = second;
#pragma warning restore CS0618
                looksOn = on => image.sprite == (on ? second : first);
                break;
            default:
                var an = go.AddComponent<ToggleAnimator>();
                an.animator = animator;
                an.stateName = "open";
                // Starts opposite to the toggle's off state, so the first check passes only if the
                // listener applies that state on waking.
                animator.SetBool("open", true);
                looksOn = on => animator.GetBool("open") == on;
                break;
        }
        go.SetActive(true);
        // Checked before the toggle changes, so it covers the state applied on activation.
        Assert.True(looksOn(false));
        toggle.isOn = true;
        Assert.True(looksOn(true));
        toggle.isOn = false;
        Assert.True(looksOn(false));
    }

    [Fact]
    public void ToggleColourFadesFromTheCurrentColourAndLandsOnTheTarget()
    {
        var go = Ui("toggle", active: false);
        var image = go.AddComponent<Image>();
        image.color = new Color(0, 0, 0, 1);
        var toggle = go.AddComponent<Toggle>();
        var tc = go.AddComponent<ToggleColor>();
        tc.graphic = image;
        tc.toggledColor = new Color(1, 1, 1, 1);
        tc.transitTime = 1f;
        go.SetActive(true);
        // Lets any fade begun on waking run out. The colour must still be the authored black.
        _world.Step(5);
        Assert.Equal(new Color(0, 0, 0, 1), image.color);
        toggle.isOn = true;
        _world.Step();
        // One frame of 0.25 s out of a 1 s fade gives a quarter of the way to white.
        Assert.Equal(0.25f, image.color.R, 4);
        _world.Step();
        // Back in the middle of the fade: from the current colour (0.5) back to black.
        toggle.isOn = false;
        // The way back takes the full second again, starting from 0.5: after two frames half of
        // that is left, 0.25.
        _world.Step(2);
        Assert.Equal(0.25f, image.color.R, 4);
        _world.Step(2);
        Assert.Equal(new Color(0, 0, 0, 1), image.color);

        // With no transit time the colour must change inside the setter, so no frame is stepped
        // before the check.
        tc.transitTime = 0f;
        toggle.isOn = true;
        Assert.Equal(new Color(1, 1, 1, 1), image.color);
    }

    [Fact]
    public void TheRadialLayoutPutsChildrenOnACircleInEqualSteps()
    {
        var go = Ui("radial", active: false);
        var kids = Enumerable.Range(0, 3).Select(i => Ui("c" + i, go.Transform)).ToArray();
        var radial = go.AddComponent<RadialLayout>();
        // A full circle is split by the number of children, 360 / 3 = 120 degrees, since dividing
        // by the two gaps would put the third child on top of the first. The angles are 90, 210
        // and 330, and at distance 100 the second lands at (-86.6, -50).
        radial.minAngle = 0;
        radial.maxAngle = 360;
        radial.startAngle = 90;
        radial.distance = 100;
        go.SetActive(true);
        Vector2[] want = [new(0, 100), new(-86.6f, -50), new(86.6f, -50)];
        for (int i = 0; i < 3; i++)
        {
            var p = kids[i].Transform.LocalPosition;
            Assert.True(Vector2.Distance(want[i], new Vector2(p.X, p.Y)) < 0.05f, $"child {i} at {p}");
            // Centred anchors make the offsets count from the middle of the parent.
            Assert.Equal(new Vector2(0.5f, 0.5f), kids[i].GetComponent<RectTransform>()!.AnchorMin);
        }
    }

    // ---- input ----

    [Fact]
    public void EachTriggerCallbackCallsOnlyItsOwnEventAndScrollKeepsTheAuthoredEntries()
    {
        var go = Ui("trigger");
        var trigger = go.AddComponent<EventTriggerListener>();
        var authored = new List<EventTriggerType>();
        // Authors one entry for a type the listener handles with its own event and one for a type
        // it leaves to the base trigger. The loop variable is new on each pass, so each callback
        // records its own id.
        foreach (var id in new[] { EventTriggerType.PointerClick, EventTriggerType.Scroll })
        {
            var entry = new EventTrigger.Entry { eventID = id };
            entry.callback.AddListener(() => authored.Add(id));
            trigger.triggers.Add(entry);
        }
        var heard = new List<string>();
        trigger.PointerClickEvent += d => heard.Add("click");
        trigger.DragEvent += d => heard.Add("drag");
        trigger.SelectEvent += d => heard.Add("select");
        trigger.MoveEvent += d => heard.Add("move " + d.moveDir);
        trigger.OnPointerClick(Pointer());
        // No handler is subscribed to this event, so the call must pass without effect.
        trigger.OnPointerEnter(Pointer());
        trigger.OnDrag(Pointer());
        trigger.OnSelect(new BaseEventData(null));
        trigger.OnMove(new AxisEventData(null) { moveDir = MoveDirection.Up });
        trigger.OnScroll(Pointer());
        Assert.Equal(["click", "drag", "select", "move Up"], heard);
        // The click reached the listener's own event and not the authored entry, while the scroll
        // still ran its entry.
        Assert.Equal([EventTriggerType.Scroll], authored);
    }

    [Fact]
    public void BlockersDrawNothingAndThePolygonOneCatchesOnlyInsideItsShape()
    {
        var block = Ui("block").AddComponent<global::Tavrin.UIBlock>();
        block.SetVerticesDirty();
        block.Rebuild();
        Assert.Empty(block.meshVertices);
        // The point lies far outside the rectangle and is still accepted, so the blocker itself
        // applies no shape test.
        Assert.True(block.IsRaycastLocationValid(new Vector2(-1000, 5), null));

        var go = Ui("poly");
        go.Transform.Position = new Vector3(100, 100, 0);
        var poly = go.AddComponent<UIBlockPolygon>();
        // The shape is a right triangle with its corner at (100, 100) in the world. Local (10, 10)
        // is inside. Local (40, 40) is within the bounding square but beyond the slanted edge,
        // where x + y = 50. Local (-10, 10) is left of it.
        go.GetComponent<PolygonCollider2D>()!.points = [new(0, 0), new(50, 0), new(0, 50)];
        Assert.True(poly.IsRaycastLocationValid(new Vector2(110, 110), null));
        Assert.False(poly.IsRaycastLocationValid(new Vector2(140, 140), null));
        Assert.False(poly.IsRaycastLocationValid(new Vector2(90, 110), null));
    }

    [Fact]
    public void TheFollowerStandsOverItsTargetAsTheCameraSeesIt()
    {
        // The follower is never handed a camera, so the tag is what lets it find this one.
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var target = new GameObject("target").Transform;
        target.Position = Vector3.Zero;
        var go = Ui("follower", active: false);
        var follow = go.AddComponent<global::Tavrin.UIFollowTarget>();
        follow.Target = target;
        follow.Canvas = _canvas;
        go.SetActive(true);
        // The follower moves during a frame, so its position is read after a step.
        _world.Step();
        // The target at the view's centre: an overlay canvas puts the follower at the screen's centre.
        var screen = cam.WorldToScreenPoint(target.Position);
        Assert.Equal(screen.X, go.Transform.Position.X, 2);
        Assert.Equal(screen.Y, go.Transform.Position.Y, 2);
        target.Position = new Vector3(1, 0, 0);
        _world.Step();
        Assert.Equal(cam.WorldToScreenPoint(target.Position).X, go.Transform.Position.X, 2);
    }

    [Fact]
    public void TheNameListKeepsWorkingAfterTheFirstLookUpAndKeepsTheFirstOfARepeatedName()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var bind = new GameObject("binds").AddComponent<UINameBind>();
        // Holds "item1" twice with different widgets, placed out of order, so that look-up, search
        // and sorting each have something to show.
        bind.binds = [new() { Name = "item2", Widget = b }, new() { Name = "item1", Widget = a }, new() { Name = "other", Widget = c }, new() { Name = "item1", Widget = c }];
        Assert.Equal(4, bind.Search("").Length);
        Assert.Same(a, bind.Find("item1"));
        Assert.Null(bind.Find("missing"));
        // The repeated name is reported as an error but stays in the list, which is why the key
        // count below is still 4.
        Assert.Contains(_world.Errors, e => e.Contains("'item1' more than once"));

        Assert.Equal(4, bind.KeyCount);
        Assert.Equal(4, bind.Search("").Length);
        // Search keeps the list's order and returns repeated names, while leaving "other" out.
        Assert.Equal(["item2", "item1", "item1"], bind.Search("item").Select(p => p.Name));
        bind.Sort();
        Assert.Equal(["item1", "item1", "item2", "other"], bind.GetAllKeys()!.Select(p => p.Name));
        // Sorting reorders the entries but must not change which widget a repeated name finds.
        Assert.Same(a, bind.Find("item1"));
    }

    [Fact]
    public void TheModelDisplayRendersItsObjectOnItsLayerAndTurnsItByDrag()
    {
        var panel = Ui("display", active: false);
        var raw = panel.AddComponent<RawImage>();
        var display = panel.AddComponent<UI3DDisplay>();
        display.displayLayer = 9;
        display.resolutionX = 64;
        display.resolutionY = 32;
        display.ambientIntensity = 0.5f;
        panel.SetActive(true);
        // The image is switched off until there is something to show, so an empty display draws no
        // blank picture.
        Assert.False(raw.Enabled);

        var model = new GameObject("model");
        var part = new GameObject("part");
        // The child is there to show that the display layer reaches the model's whole hierarchy
        // and not just its root.
        part.Transform.SetParent(model.Transform, false);
        model.Transform.Position = new Vector3(5, 0, 0);
        var camGo = new GameObject("displayCam");
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Engine.Rendering.Camera>();
        // The count of temporary textures is shared, so the checks below compare with this
        // starting value instead of 0.
        int temporaries = RenderTexture.TemporariesInUse;
        display.Display(model, cam);

        Assert.True(raw.Enabled);
        Assert.True(camGo.ActiveSelf);
        var rt = display.RenderTexture!;
        Assert.Same(rt, raw.texture);
        Assert.Same(rt, cam.TargetTexture);
        Assert.Equal((64, 32, 16), (rt.Width, rt.Height, rt.DepthBits));
        // The mask 1 << 9 has a single bit set, so the camera draws layer 9 and nothing else.
        Assert.Equal(1 << 9, cam.CullingMask);
        Assert.Equal((9, 9), (model.Layer, part.Layer));
        Assert.Equal(0.5f, camGo.GetComponent<CameraEnvLighting>()!.ambientIntensity);
        Assert.Same(panel.Transform, model.Transform.Parent);
        // The model now hangs under the panel, and its world position must survive the change of
        // parent.
        Assert.Equal(new Vector3(5, 0, 0), model.Transform.Position);

        // Showing the same model again must reuse the texture; a second one would also upset the
        // count checked at the end.
        display.Display(model, cam);
        Assert.Same(rt, display.RenderTexture);

        // Gives the clock a frame of 0.25 s, which the drag below multiplies by.
        _world.Step();
        // A turn to the left may read back as 350 degrees, so the check maps angles above 180 to
        // their negative equivalent, here -10.
        display.OnDrag(Pointer(new Vector2(4, 0)));
        // 10 x 4 pixels x 0.25 s = 10 degrees, turning left.
        Assert.Equal(-10f, model.Transform.LocalEulerAngles.Y > 180 ? model.Transform.LocalEulerAngles.Y - 360 : model.Transform.LocalEulerAngles.Y, 2);

        // Two Display calls took one texture between them, and destroying the panel must hand it
        // back.
        Assert.Equal(temporaries + 1, RenderTexture.TemporariesInUse);
        GameObject.DestroyImmediate(panel);
        Assert.Equal(temporaries, RenderTexture.TemporariesInUse);
    }
}
