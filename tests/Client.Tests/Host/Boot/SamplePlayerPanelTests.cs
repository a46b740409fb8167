using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's player panel booted from its packed files against a real sample server: the virtualised list, its glow, the made-up rows, the pager and the name plates.</summary>
public sealed class SamplePlayerPanelTests : IAsyncLifetime
{
    private readonly HostRoad road = new();
    private readonly LoopbackSampleServer server = new();

    public Task InitializeAsync()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(1280, 720));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        road.Dispose();
        await server.DisposeAsync();
    }

    private double Panel(string field) => Convert.ToDouble(road.LuaGlobal("SampleGame.players." + field));

    private static ScrollVerticalLayoutGroup Group => GameObject.Find("Content")!.GetComponent<ScrollVerticalLayoutGroup>()!;

    private static string[] RowTexts() =>
        Group.ActiveItems.OrderBy(kv => kv.Key).Select(kv => kv.Value.GameObject.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.text).ToArray();

    [Fact]
    public void TheTipsPageWithTheirIndicatorDots()
    {
        road.BootIntoFirstLevel();
        road.Step(3);
        var tips = GameObject.Find("Tips")!.GetComponent<ScrollRectPage>()!;
        Assert.Equal(3, tips.TotalePageCount);
        Assert.Equal(3, tips.PageToggles.Count(t => t.GameObject.ActiveSelf));
        Assert.True(tips.PageToggles[0].isOn);
        LuaManager.Singleton()!.lua!.DoString("SampleGame.players.tips:ScrollToNextPage()");
        road.Step(90);
        Assert.Equal(1, tips.CurrentPage);
        Assert.True(tips.PageToggles[1].isOn && !tips.PageToggles[0].isOn);
        var content = GameObject.Find("Tips Content")!.GetComponent<RectTransform>()!;
        Assert.Equal(-420f, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void NamePlatesStandOverTheOrbitingShapesOnTheOverlay()
    {
        road.BootIntoFirstLevel();
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");
        road.Step(3);
        // The shapes circle the hero the world's camera follows: every plate is shown, on screen, over its shape.
        var cam = Game.SceneManager.MainCamera!;
        var hero = GameObject.Find("Hero")!.Transform.Position;
        var plates = new List<(GameObject Plate, UIFollowTarget Follow)>();
        for (int i = 1; i <= 3; i++)
        {
            var plate = GameObject.Find("Name Plate " + i)!;
            var follow = plate.GetComponent<UIFollowTarget>()!;
            Assert.Equal("Orbiter " + i, follow.Target!.GameObject.Name);
            Assert.Equal("Orbiter " + i, plate.GetComponent<Text>()!.text);
            var shape = follow.Target.Position;
            Assert.InRange(Vector2.Distance(new Vector2(shape.X, shape.Z), new Vector2(hero.X, hero.Z)), 1.5f, 3.1f);
            plates.Add((plate, follow));
        }
        void AllOverTheirShapes()
        {
            foreach (var (plate, follow) in plates)
            {
                Assert.True(plate.ActiveInHierarchy && follow.Enabled, $"{plate.Name} shown {plate.ActiveInHierarchy}, following {follow.Enabled}");
                var screen = cam.WorldToScreenPoint(follow.Target!.TransformPoint(follow.Offset));
                Assert.True(screen.Z > 0 && screen.X is > 0 and < 1280 && screen.Y is > 0 and < 720, $"{plate.Name} over {screen}");
                var at = plate.Transform.Position;
                Assert.True(MathF.Abs(at.X - screen.X) < 1 && MathF.Abs(at.Y - screen.Y) < 1, $"{plate.Name} at {at}, shape at {screen}");
            }
        }
        AllOverTheirShapes();
        road.Step(20); // they follow as the shapes move on
        AllOverTheirShapes();

        // A plate whose point goes well off screen stops following, and follows again when it comes back.
        var (_, first) = plates[0];
        var offset = first.Offset;
        first.Offset = new Vector3(0, 100, 0);
        road.Step(3);
        Assert.False(UIFollowTarget.OnScreen(cam.WorldToViewportPoint(first.Target!.TransformPoint(first.Offset))));
        Assert.False(first.Enabled);
        first.Offset = offset;
        road.Step(3);
        AllOverTheirShapes();
    }

    [Fact]
    public void RowNamesOnTheirOwnCanvasesAreCutByTheList()
    {
        road.BootIntoFirstLevel();
        Engine.Controls.InputSystem.Install(road.Input);
        road.Step(2);
        road.Press(Engine.Controls.KeyCode.F6);
        road.Step();
        // Half a row scrolled: the rows at both edges stand partly outside the list.
        var scroll = GameObject.Find("Player List")!.GetComponent<ScrollRect>()!;
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        road.Step(2);

        var device = (NullGraphicsDevice)Engine.Rendering.Graphics.Device;
        Engine.Rendering.Graphics.RenderFrame();
        Assert.InRange(Group.ActiveItems.Count, 7, 10);
        foreach (var row in Group.ActiveItems.Values)
        {
            var nameCanvas = row.GameObject.Transform.Find("Name")!.GameObject.GetComponent<Canvas>()!;
            var draws = device.Draws.Where(d => d.ObjectToWorld == nameCanvas.Transform.LocalToWorldMatrix).ToList();
            Assert.NotEmpty(draws);
            Assert.All(draws, d => Assert.Contains(Engine.Rendering.BuiltinShaders.ClipRectKeyword, d.Keywords));
        }
    }

    [Fact]
    public void TheListShowsThePlayersAJoinerGlowsAndTenThousandMadeUpRowsStayVirtual()
    {
        road.BootIntoFirstLevel();
        var lua = LuaManager.Singleton()!.lua!;
        server.ConnectTheGame();
        road.StepUntil(() => road.LuaGlobal("SampleGame.net.state.status") as string == "online" && Group.itemCount == 1);
        road.Step(2);
        Assert.Contains("(you)", Assert.Single(RowTexts()));
        double glows = Panel("glows"); // so far (a server answering on the sample's own port at boot may have added some)

        // A player joins (as the server's joined message would enter it): its row appears and glows through the effect player.
        lua.DoString("SampleGame.net.state.players[999] = { name = 'Visitor', x = 1, y = 2 }");
        road.StepUntil(() => Group.itemCount == 2);
        road.Step(2);
        Assert.Contains(RowTexts(), t => t.StartsWith("Visitor"));
        Assert.Equal(glows + 1, Panel("glows"));
        var tool = GameObject.Find("Player List")!.GetComponent<UIEffectTool>()!;
        var glow = Assert.Single(tool.dataDic[3001].playing!);
        Assert.Equal(UIEffectTool.PlayState.Playing, glow.state);
        Assert.Equal("Glow", glow.obj!.Transform.Parent!.GameObject.Name);
        // Ordered between the row's background (the panel canvas's order) and its name (a canvas of its own).
        var panelCanvas = GameObject.Find("Player Panel Canvas")!.GetComponent<Canvas>()!;
        var nameCanvas = glow.obj.Transform.Parent.Parent!.Find("Name")!.GameObject.GetComponent<Canvas>()!;
        int glowOrder = glow.obj.GetComponent<Engine.Particles.ParticleSystemRenderer>()!.SortingOrder;
        Assert.True(panelCanvas.SortingOrder < glowOrder && glowOrder < nameCanvas.SortingOrder,
            $"panel {panelCanvas.SortingOrder}, glow {glowOrder}, name {nameCanvas.SortingOrder}");
        // Cut by the list's rect mask: the keyword on the particles' material, the mask's rectangle as "_ClipRect".
        var clip = glow.obj.GetComponent<ClippableRenderer>()!;
        Assert.True(clip.CullEnabled);
        Assert.Same(GameObject.Find("Player List")!.GetComponent<RectMask2D>(), clip.ParentMask);
        var particles = glow.obj.GetComponent<Engine.Particles.ParticleSystemRenderer>()!;
        Assert.True(particles.SharedMaterial!.IsKeywordEnabled(Engine.Rendering.BuiltinShaders.ClipRectKeyword));
        var block = new Engine.Rendering.MaterialPropertyBlock();
        particles.GetPropertyBlock(block);
        var clipRect = block.GetVector(Engine.Rendering.Shader.PropertyToID("_ClipRect"));
        Assert.True(clipRect.X < clipRect.Z && clipRect.Y < clipRect.W && clipRect.X >= -1 && clipRect.W <= 1, $"{clipRect}");
        road.StepUntil(() => Panel("glowPeaks") >= 1 && tool.dataDic[3001].playing!.Count == 0);

        // F6 adds ten thousand made-up rows: the list grows, only the rows in view exist.
        var input = road.Input;
        Engine.Controls.InputSystem.Install(input);
        int made = (int)Panel("rowsMade");
        road.Press(Engine.Controls.KeyCode.F6);
        road.Step();
        Assert.Equal(10002, Group.itemCount);
        var content = Group.GetComponent<RectTransform>()!;
        Assert.True(content.Rect.Height > 10000 * 26, $"content height {content.Rect.Height}");
        Assert.InRange(Group.ActiveItems.Count, 7, 10);

        // The wheel over the list and a drag on it move the rows (the list is on a camera canvas:
        // its screen point comes from the panel's camera).
        var list = GameObject.Find("Player List")!.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        list.GetWorldCorners(corners);
        var centre3 = Game.SceneManager.MainCamera!.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        var centre = new Vector2(centre3.X, centre3.Y);
        int First() => Group.ActiveItems.Keys.Min();
        input.Next.PointerPosition = centre;
        road.Step();
        input.Next.ScrollWheel = -3;
        road.Step();
        input.Next.ScrollWheel = 0;
        road.Step(2);
        int afterWheel = First();
        Assert.True(afterWheel >= 2, $"first row after the wheel: {afterWheel}");
        input.Next.Held.Add(Engine.Controls.KeyCode.Mouse0);
        road.Step();
        for (int i = 1; i <= 6; i++)
        {
            input.Next.PointerPosition = centre + new Vector2(0, 20 * i);
            road.Step();
        }
        input.Next.Held.Clear();
        road.Step(2);
        Assert.True(First() > afterWheel + 2, $"first row after the drag: {First()}, after the wheel {afterWheel}");

        var scroll = list.GetComponent<ScrollRect>()!;
        scroll.normalizedPosition = new Vector2(0, 0);
        road.Step(2);
        Assert.Contains(RowTexts(), t => t.Contains("Guest 10000"));
        Assert.InRange(Panel("rowsMade"), made, 12);
        Assert.DoesNotContain(road.Logs, l => l.Contains("UIEffectTool") || l.Contains("scroll layout group"));
    }
}
