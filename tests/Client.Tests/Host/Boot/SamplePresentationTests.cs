using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game;
using Hollowmere;
using Tavrin;

namespace Client.Tests.Host.Boot;

public sealed class SamplePresentationTests : IDisposable
{
    private readonly HostRoad road = new(clearsWorld: true);

    public void Dispose()
    {
        road.Dispose();
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    [Fact]
    public void TheFirstLevelShowsTheWrappedCrystalTheHerosFootprintsAndTheEffectsPanel()
    {
        Graphics.UseDevice(new NullGraphicsDevice(1280, 720));
        road.BootIntoFirstLevel();
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow" && GameObject.Find("Hero") is not null);
        var showcase = GameObject.Find("PresentationShowcase")!.GetComponent<PresentationShowcase>()!;
        road.Step(2);

        // The crystal draws through its wrapper, with the glow effect's values, and the main camera culls.
        var crystal = showcase.Crystal!;
        Assert.NotNull(crystal.WrappedRenderer);
        Assert.NotNull(Camera.Main!.GetComponent<CullingCamera>());
        Assert.NotNull(crystal.CustomBounds);

        // Walking lays prints behind the hero.
        var hero = GameObject.Find("Hero")!.Transform;
        for (int i = 1; i <= 5; i++)
        {
            hero.Position += new Vector3(0.8f, 0, 0);
            road.Step();
        }
        Assert.Equal(5, showcase.PrintCount);
        Assert.Same(showcase.Prints, Footprints.Instance);
        Assert.Equal(5, showcase.Prints!.NextSlot);

        // The panel: a grey picture, a gradient and the model display rendering into its picture.
        Assert.NotNull(GameObject.Find("Grayscale")!.GetComponent<UIGrayscale>());
        Assert.NotNull(GameObject.Find("Gradient")!.GetComponent<UIGradient>());
        var display = showcase.ModelDisplay!;
        Assert.NotNull(display.RenderTexture);
        Assert.Same(display.RenderTexture, GameObject.Find("Display Camera")!.GetComponent<Camera>()!.TargetTexture);
        Assert.Equal(PresentationShowcase.DisplayLayer, GameObject.Find("Display Model")!.Layer);
        Assert.All(road.World.Errors, e => Assert.StartsWith("OnConnect", e)); // no sample server in this test
    }
}
