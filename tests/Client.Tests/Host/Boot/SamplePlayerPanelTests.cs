using System.Net;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;
using SampleServer;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's player panel booted from its packed files against a real sample server: the virtualised list, its glow, the made-up rows, the pager and the name plates.</summary>
public sealed class SamplePlayerPanelTests : IAsyncLifetime
{
    private readonly HostRoad road = new();
    private readonly GameServer server = new(TimeSpan.FromMilliseconds(100));
    private int port;

    public Task InitializeAsync()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(1280, 720));
        port = server.Start(IPAddress.Loopback, 0);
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
    public void TheListShowsThePlayersAJoinerGlowsAndTenThousandMadeUpRowsStayVirtual()
    {
        road.BootIntoFirstLevel();
        var lua = LuaManager.Singleton()!.lua!;
        lua.DoString($"SampleGame.net.Connect('127.0.0.1', {port})");
        road.StepUntil(() => road.LuaGlobal("SampleGame.net.state.status") as string == "online" && Group.itemCount == 1);
        road.Step(2);
        Assert.Contains("(you)", Assert.Single(RowTexts()));
        Assert.Equal(0.0, Panel("glows")); // the first list is no join

        // A player joins (as the server's joined message would enter it): its row appears and glows through the effect player.
        lua.DoString("SampleGame.net.state.players[999] = { name = 'Visitor', x = 1, y = 2 }");
        road.StepUntil(() => Group.itemCount == 2);
        road.Step(2);
        Assert.Contains(RowTexts(), t => t.StartsWith("Visitor"));
        Assert.Equal(1.0, Panel("glows"));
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
        road.StepUntil(() => Panel("glowPeaks") >= 1 && tool.dataDic[3001].playing!.Count == 0);

        // Ten thousand made-up rows: the list grows, only the rows in view exist.
        int made = (int)Panel("rowsMade");
        lua.DoString("SampleGame.players.AddMadeUpRows()");
        road.Step(2);
        Assert.Equal(10002, Group.itemCount);
        var content = Group.GetComponent<RectTransform>()!;
        Assert.True(content.Rect.Height > 10000 * 26, $"content height {content.Rect.Height}");
        Assert.InRange(Group.ActiveItems.Count, 7, 10);
        var scroll = GameObject.Find("Player List")!.GetComponent<ScrollRect>()!;
        scroll.normalizedPosition = new Vector2(0, 0);
        road.Step(2);
        Assert.Contains(RowTexts(), t => t.Contains("Guest 10000"));
        Assert.InRange(Panel("rowsMade"), made, 12);
        Assert.DoesNotContain(road.Logs, l => l.Contains("UIEffectTool") || l.Contains("scroll layout group"));
    }
}
