/*
 * Checks the noise added to a virtual camera's pose and a clip that animates its lens. A brain on
 * the real camera takes over the virtual camera's pose and field of view at a driver step of 0.1
 * seconds, and the noise shows on the real camera alone, so the tests step first and then compare
 * the two. The noise profile is also evaluated directly from a time and a seed, with no scene.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.VirtualCameras;
using TestKit;

namespace Engine.Tests.VirtualCameras;

/// <summary>The noise stage beside a virtual camera and the lens field of view driven by a legacy clip.</summary>
public class CameraNoiseTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    private static Camera RealCamera()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraBrain>();
        return cam;
    }

    /// <summary>
    /// The second number of an octave is its amplitude, so X can reach 0.5 + 0.1 = 0.6. Position Z
    /// has no octaves and must stay at zero.
    /// </summary>
    private static NoiseProfile Profile() => new()
    {
        PositionX = [new NoiseOctave(1f, 0.5f), new NoiseOctave(3.1f, 0.1f)],
        PositionY = [new NoiseOctave(0.7f, 0.3f)],
        RotationZ = [new NoiseOctave(1.3f, 4f)],
    };

    [Fact]
    public void TheBrainAddsTheStagesNoiseScaledByItsGainsWithoutMovingTheVirtualCamera()
    {
        var cam = RealCamera();
        var vcam = new GameObject("v").AddComponent<VirtualCamera>();
        vcam.Transform.Position = new Vector3(1, 2, 3);
        // Of only looks the stage up unless add is true, and asking to add twice gives back the
        // same stage.
        Assert.Null(CameraNoiseStage.Of(vcam, add: false));
        var stage = CameraNoiseStage.Of(vcam, add: true)!;
        Assert.Same(stage, CameraNoiseStage.Of(vcam, add: true));

        // Without a profile the pose is untouched, and the clock still runs.
        _driver.Step();
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);

        stage.Profile = Profile();
        stage.AmplitudeGain = 2f;
        stage.FrequencyGain = 0.5f;
        // Read here because the clock has already moved during the step without a profile; 20
        // frames at half frequency then add 20 * 0.1 * 0.5 = 1.
        float before = stage.NoiseTime;
        var offsets = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            _driver.Step();
            offsets.Add(cam.Transform.Position - new Vector3(1, 2, 3));
            Assert.Equal(new Vector3(1, 2, 3), vcam.Transform.Position);
        }
        Assert.Equal(before + 20 * 0.1f * 0.5f, stage.NoiseTime, 4);
        Assert.Contains(offsets, o => o.Length() > 0.05f);
        // The bound on X is the gain of 2 times 0.6, with one per cent to spare: 1.212.
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 2f * 0.6f * 1.01f && MathF.Abs(o.Z) < 1e-5f, $"{o}"));
        // Smooth: at 0.05 noise seconds a frame no step jumps.
        for (int i = 1; i < offsets.Count; i++)
            Assert.True((offsets[i] - offsets[i - 1]).Length() < 0.3f, $"jump at {i}");
        Assert.NotEqual(Quaternion.Identity, cam.Transform.Rotation);

        stage.AmplitudeGain = 0f;
        _driver.Step();
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }

    [Fact]
    public void TheSameSeedAndTimeGiveTheSameOffsetsAndAnotherSeedAnotherPattern()
    {
        var p = Profile();
        p.Evaluate(1.234f, 7, out var a, out var ra);
        p.Evaluate(1.234f, 7, out var b, out var rb);
        p.Evaluate(1.234f, 8, out var c, out _);
        Assert.Equal(a, b);
        Assert.Equal(ra, rb);
        Assert.NotEqual(a, c);
        for (float x = -3f; x < 3f; x += 0.01f)
            Assert.InRange(NoiseProfile.Gradient1D(x, 12345), -1.01f, 1.01f);
        // A profile with no octaves gives zero offsets rather than failing.
        new NoiseProfile().Evaluate(5f, 1, out var none, out var noRot);
        Assert.Equal(Vector3.Zero, none);
        Assert.Equal(Vector3.Zero, noRot);
    }

    [Theory]
    [InlineData("FieldOfView")]
    [InlineData(VirtualCamera.LensFieldOfView)]
    public void ALegacyClipDrivesTheLensFieldOfViewByName(string property)
    {
        var cam = RealCamera();
        var vcam = new GameObject("v").AddComponent<VirtualCamera>();
        vcam.FieldOfView = 60f;
        var clip = new AnimationClip("push");
        // The curve falls 30 degrees over one second, so 5 steps reach about 45, and 15 steps run
        // past the end, where the last value, 30, holds.
        clip.SetCurve("", typeof(VirtualCamera), property, AnimationCurve.Linear(0f, 60f, 1f, 30f));
        var player = vcam.GameObject.AddComponent<AnimationPlayer>();
        player.AddClip(clip, clip.Name);
        player.Play(clip.Name);
        _driver.Step(5);
        Assert.InRange(vcam.FieldOfView, 35f, 55f);
        Assert.Equal(vcam.FieldOfView, cam.FieldOfView);
        _driver.Step(10);
        Assert.Equal(30f, vcam.FieldOfView, 3);
    }
}
