/*
 * Boots the first level with fixed text metrics, waits for the diagnostics overlay and reads what
 * it shows from the GUI draw list. The closed overlay is checked first, then its bench is opened
 * by key and searched for the game's log lines.
 */
using Engine.Controls;
using Engine.DebugGui;
using Engine.Rendering;
using Tavrin;

namespace Client.Tests.Host.Boot;

public sealed class SampleDiagnosticsTests : IDisposable
{
    private readonly HostRoad road = new();

    public SampleDiagnosticsTests() => Gui.Metrics = new FixedTextMetrics();

    public void Dispose()
    {
        road.Dispose();
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    [Fact]
    public void TheFirstLevelCarriesTheOverlayWhichOpensOnItsHotKeyWithTheGamesLogLines()
    {
        Graphics.UseDevice(new NullGraphicsDevice(1280, 768));
        road.BootIntoFirstLevel();
        InputSystem.Install(road.Input);
        // The pattern match also covers a Lua global that is not set yet: it counts as not ready.
        road.StepUntil(() => DiagnosticsSystem.Instance is not null && road.LuaGlobal("SampleGame.frames") is double n && n > 2);
        var overlay = DiagnosticsSystem.Instance!;
        Assert.Equal([96, 282], overlay.hotspot.hotKeys!);
        road.Step();
        var texts = GuiSystem.Current.DrawList.Texts().Select(t => t.Text).ToList();
        Assert.Contains(texts, t => t.StartsWith("CPU: "));
        Assert.Contains(texts, t => t.StartsWith("FPS: "));
        Assert.False(overlay.BenchOpen);

        road.Input.Next.Held.Add(KeyCode.BackQuote);
        road.Step();
        // Clearing the key after one step keeps later steps from seeing it held.
        road.Input.Next.Held.Clear();
        Assert.True(overlay.BenchOpen);
        overlay.Bench.SelectedTab = 3;
        road.Step();
        Assert.Contains(overlay.log.Entries, e => e.Condition.StartsWith("sample: ", StringComparison.Ordinal));
        Assert.Contains(GuiSystem.Current.DrawList.Texts(), t => t.Text.StartsWith("Total ", StringComparison.Ordinal));
    }
}
