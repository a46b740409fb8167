/*
 * Boots the first level on a null graphics device and checks, from the order of the draws it
 * recorded for the main camera, that the badge's cube comes after one UI canvas and before
 * another. The constructor installs the device and hooks the frame loop before anything boots.
 */
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.Host.Boot;

/// <summary>The sample's corner badge: a cube drawn by the main camera between the badge's plate canvas and its caption canvas.</summary>
public sealed class SampleCanvasOrderTests : IDisposable
{
    private readonly HostRoad road = new();
    private readonly NullGraphicsDevice device = new(1280, 720);

    public SampleCanvasOrderTests()
    {
        Engine.Rendering.Graphics.UseDevice(device);
        Engine.Rendering.Graphics.HookFrameLoop(road.World.World);
    }

    public void Dispose() => road.Dispose();

    [Fact]
    public void TheBadgeCubeDrawsBetweenThePlateAndTheCaption()
    {
        road.BootIntoFirstLevel();
        road.Step(3);

        var main = Camera.Main!;
        var draws = device.Draws.Where(d => d.Camera == main).ToList();
        // Recognises a canvas by the red of its mesh's first vertex, within 0.01. FindIndex gives
        // -1 when nothing matches, and the chained comparisons below then fail.
        int Ui(float r) => draws.FindIndex(d => d.Renderer is null && d.Shader.Name.StartsWith("UI/") && d.Mesh.VertexCount > 0
            && Math.Abs(d.Mesh.Colors[0].R - r) < 0.01f);
        int plate = Ui(0.95f), caption = Ui(0.1f);
        int cube = draws.FindIndex(d => d.Renderer is not null && d.Renderer.GameObject.Name == "Badge Cube");
        Assert.True(plate >= 0 && cube > plate && caption > cube, $"plate {plate}, cube {cube}, caption {caption}");
        Assert.Equal(31, GameObject.Find("Badge Cube")!.GetComponent<MeshRenderer>()!.SortingOrder);
    }
}
