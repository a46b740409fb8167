/*
 * Tests the after-images that MeshGhost leaves behind a moving character. Character builds a root
 * with a skinned child, a test calls Play and then moves the root or the clock, and ImageXs reads
 * where the images stand. Time comes from the step length or the driver clock, so counts and
 * positions can be worked out from interval and duration.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game;

namespace Client.Tests.SceneRender;

/// <summary>After-images: where the catch-up step puts them, how long they live, and the interval guard.</summary>
public class MeshGhostTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The body sits one unit above the root, so a test can tell whether an image keeps the child's
    /// local offset.
    /// </summary>
    private static MeshGhost Character(float interval = 1f, float duration = 10f)
    {
        var root = new GameObject("hero");
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<SkinnedMeshRenderer>().SharedMesh = MeshPrimitives.Cube();
        var ghost = root.AddComponent<MeshGhost>();
        ghost.Init(interval, duration, new Material(Shader.Find(BuiltinShaders.UnlitName)!));
        return ghost;
    }

    /// <summary>
    /// Sorted by x, because the search promises no order the tests could use.
    /// </summary>
    private static float[] ImageXs() =>
        EngineObject.FindObjectsOfType<MeshGhostImage>().Select(i => i.Transform.Position.X).OrderBy(x => x).ToArray();

    [Fact]
    public void ALongFrameSpreadsAfterImagesEvenlyOnTheWayMoved()
    {
        var ghost = Character();
        _world.Step();
        ghost.Play();
        // Play makes an image at once, before an interval has passed.
        Assert.Equal([0f], ImageXs());
        var image = EngineObject.FindObjectsOfType<MeshGhostImage>()[0];
        Assert.Equal("body", image.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(new Vector3(0, 1, 0), image.Transform.GetChild(0).LocalPosition);
        Assert.True(image.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 0);

        ghost.Transform.Position = new Vector3(3f, 0, 0);
        // 3.5 seconds hold three whole intervals of 1. The three images divide the 3 units moved
        // evenly, at 1, 2 and 3, and the one from Play still stands at 0.
        _world.Step(1, 3.5f);
        var xs = ImageXs();
        Assert.Equal(4, xs.Length);
        Assert.Equal(1f, xs[1], 4);
        Assert.Equal(2f, xs[2], 4);
        Assert.Equal(3f, xs[3], 4);
        Assert.Equal(2, ghost.timeList!.Count);
    }

    [Fact]
    public void StopFillsTheWayOnlyWhenAnIntervalHasPassed()
    {
        var ghost = Character();
        _world.Step();
        ghost.Play();
        ghost.Stop();
        Assert.Single(ImageXs());

        ghost.Play();
        // Moves the clock without running a frame, so Stop alone has to fill the gap.
        _world.Driver.Clock.Advance(2.2);
        ghost.Transform.Position = new Vector3(2.2f, 0, 0);
        ghost.Stop();
        // Two images come from the two Play calls; 2.2 seconds hold two whole intervals, so Stop
        // adds two more.
        Assert.Equal(2 + 2, ImageXs().Length);
        _world.Step(5, 1f);
        Assert.Equal(4, ImageXs().Length); // stopped: nothing more
    }

    [Fact]
    public void AfterImagesGoAfterTheirDurationAndAZeroDurationEndsWithTheFrame()
    {
        var ghost = Character(duration: 0.5f);
        _world.Step();
        ghost.Play();
        _world.Step(1, 0.25f);
        Assert.Single(ImageXs());
        // The first step left the image at 0.25 of its 0.5 seconds; three more bring the total to
        // 1 second.
        _world.Step(3, 0.25f);
        Assert.Empty(ImageXs());

        ghost.duration = 0f;
        ghost.Play();
        Assert.Single(ImageXs());
        // Even a very short frame is enough to remove an image with zero duration.
        _world.Step(1, 0.01f);
        Assert.Empty(ImageXs());
        var made = ghost.Ghost(); // the caller's own, never scheduled
        _world.Step(5, 0.25f);
        Assert.True(made);
        // Fetched before the image is destroyed, to check afterwards that the baked mesh goes with
        // it and does not leak.
        var mesh = made.GetComponentsInChildren<MeshFilter>()[0].SharedMesh;
        EngineObject.DestroyImmediate(made);
        Assert.False(mesh);
    }

    [Fact]
    public void AnIntervalOfZeroMakesOneAfterImageAFrameAndWarns()
    {
        var ghost = Character(interval: 0f);
        _world.Step();
        ghost.Play();
        _world.Step(3, 0.1f);
        // One image from Play and one for each of the three frames; the warning still comes only
        // once.
        Assert.Equal(1 + 3, ImageXs().Length);
        Assert.Single(_world.Driver.Logs, l => l.Type == LogType.Warning && l.Message.Contains("must be greater than 0"));
    }

    [Fact]
    public void TheRecordListsExistOnlyWhileEnabled()
    {
        var ghost = Character();
        _world.Step();
        Assert.NotNull(ghost.posiList);
        ghost.Play();
        ghost.Enabled = false;
        Assert.Null(ghost.timeList);
        ghost.Enabled = true;
        // Enabling again makes new empty lists, so records from before the pause cannot lead to
        // images across the gap.
        Assert.Empty(ghost.timeList!);
    }
}
