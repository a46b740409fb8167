/*
 * Boots the sample into its first level and follows a Lua counter through the showcase: in slot 2
 * the second of the camera's five image effects is on alone, and in slot 3 the hidden figure
 * carries a second material.
 */
using TestKit;
using Engine.Core;
using Engine.Rendering;
using Game;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's rendering showcase: effects switched in turn, after-images and the x-ray layer.</summary>
public sealed class SampleShowcaseTests : IDisposable
{
    private readonly HostRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void TheFirstLevelSwitchesTheScreenEffectsInTurnAndShowsAfterImagesAndTheXRayLayer()
    {
        road.BootIntoFirstLevel();
        // Lua numbers arrive as doubles; the type pattern also keeps waiting while the field is
        // still nil.
        road.StepUntil(() => road.LuaGlobal("SampleGame.showcase.current") is double n && n >= 2);

        var camera = Camera.Main!;
        var effects = camera.GetComponents<Behaviour>().Where(b => b is IImageEffect).ToList();
        Assert.Equal(5, effects.Count);
        Assert.Single(effects, e => e.Enabled);
        // Slots count from 1 and the list from 0, so slot 2 is effects[1].
        Assert.True(((Vitrel.PostEffectDepthOfField)effects[1]).Enabled);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<MeshGhostImage>());

        var figure = GameObject.Find("Hidden Figure")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(1, figure.SharedMaterials.Length); // the x-ray layer is off in even slots
        road.StepUntil(() => road.LuaGlobal("SampleGame.showcase.current") is double n && n >= 3);
        // The counter may be seen before the figure has followed it, so one more frame passes
        // before the materials are counted.
        road.Step();
        Assert.Equal(2, figure.SharedMaterials.Length);
        Assert.Contains(road.Logs, l => l == "sample: screen effect Vitrel.PostEffectGaussianBlur");
        Assert.DoesNotContain(road.World.Errors, e => !SampleLogs.IsServerAbsence(e));
    }
}
