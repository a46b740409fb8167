/*
 * Checks how a particle system keeps time and how its particles look on screen. In the first
 * class, Make builds a configured system and _driver advances it in 0.1-second frames, so at a
 * rate of 10 one particle comes per frame and the expected counts follow from rate, bursts and
 * lifetime. The second class draws through a Raylib device into a small render texture and
 * compares the pixel at its centre. Its constructor installs the device before it sets up the
 * camera, and Dispose releases the target before the device.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tests.Rendering;
using TestKit;

namespace Engine.Tests.Particles;

/// <summary>The particle room: emission, ageing, runs, simulating ahead, seeds and spaces.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The object stays inactive while it is configured, because a play-on-awake system starts its
    /// run on activation and must find its settings, including those from setup, already in place.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool active = true)
    {
        var go = new GameObject("ps");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 10f;
        ps.startLifetime = 1f;
        ps.duration = 2f;
        ps.shape = ParticleSystemShapeType.Point;
        setup?.Invoke(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void ARunEmitsAtItsRateAgesParticlesOutAndEndsWhenItDoesNotLoop()
    {
        var ps = Make(p => { p.loop = false; p.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)]; });
        Assert.True(ps.isPlaying);
        _driver.Step();
        // The burst at time 0 and the first particle of the steady rate both arrive in the first
        // frame.
        Assert.Equal(5 + 1, ps.particleCount);
        _driver.Step(9);
        // At 1.0 s nothing has aged out: a particle born in the first frame starts ageing in the
        // next one and is 0.9 s old here.
        Assert.Equal(5 + 3 + 10, ps.particleCount);
        _driver.Step(6);
        Assert.InRange(ps.particleCount, 9, 11); // a second of rate 10, the bursts aged out
        _driver.Step(4);
        // At 2.0 s the run's duration is over, so emission ends, but particles younger than a
        // second keep the system alive. The 11 frames that follow outlast the youngest of them.
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
        _driver.Step(11);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        // Play on a finished system starts a new run, so the burst at time 0 fires again and the
        // count is 5 + 1.
        ps.Play();
        _driver.Step();
        Assert.Equal(6, ps.particleCount);
    }

    [Fact]
    public void APlayOnAwakeSystemSwitchedOffAndOnStartsItsRunOverAsAPooledEffectIs()
    {
        var ps = Make(p => { p.loop = false; p.bursts = [new ParticleBurst(0f, 5)]; });
        // Three seconds cover the 2-second run and the 1-second life of its last particles.
        _driver.Step(30);
        Assert.False(ps.IsAlive());
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
        _driver.Step();
        Assert.Equal(5 + 1, ps.particleCount);

        // Without playOnAwake, switching the object on again must not start a run.
        var manual = Make(p => p.playOnAwake = false);
        manual.GameObject.SetActive(false);
        manual.GameObject.SetActive(true);
        Assert.False(manual.isPlaying);
    }

    [Fact]
    public void PauseHoldsTheRunAndPlayGoesOnWhileTheSpeedScalesItsTime()
    {
        var ps = Make();
        ps.simulationSpeed = 2f;
        _driver.Step(3);
        // Three frames of 0.1 s at double speed give 0.6 s.
        Assert.Equal(0.6f, ps.time, 4);
        ps.Pause();
        Assert.True(ps.isPaused);
        int n = ps.particleCount;
        _driver.Step(5);
        // The tuple compares the time exactly, without the four-decimal tolerance used above, so a
        // paused run may not creep at all.
        Assert.Equal((0.6f, n), (ps.time, ps.particleCount));
        ps.Play();
        Assert.False(ps.isPaused);
        _driver.Step();
        // One more frame adds 0.2 to the held 0.6; a run started over would show 0.2.
        Assert.Equal(0.8f, ps.time, 4);
    }

    [Fact]
    public void StopEmittingKeepsTheLiveParticlesAndClearDropsThem()
    {
        var ps = Make();
        _driver.Step(5);
        ps.Stop();
        int n = ps.particleCount;
        Assert.True(n > 0);
        _driver.Step();
        // The oldest particle is only about half a second into its 1-second life, so none may
        // vanish in this frame, and no new one may appear. The system counts as playing while live
        // particles remain.
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.isPlaying);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void SimulatingAheadMatchesPlayingThatLongAndRepeatsWithTheSameSeed()
    {
        var played = Make(p => { p.shape = ParticleSystemShapeType.Sphere; p.randomSeed = 7; });
        _driver.Step(4, 0.1f);
        var ahead = Make(p => { p.shape = ParticleSystemShapeType.Sphere; p.randomSeed = 7; p.playOnAwake = false; });
        // The second argument leaves out children and the third starts the run over, which is why
        // the repeated call below lands on the same position.
        ahead.Simulate(0.4f, false, true);
        Assert.False(ahead.isPlaying);
        Assert.Equal(played.particleCount, ahead.particleCount);
        // The first particle is born in the first 0.1 s step and ages only in the three after it,
        // hence 0.3 and not 0.4.
        Assert.Equal(ahead.Particles[0].age, 0.4f - 0.1f, 3);
        var first = ahead.Particles[0].position;
        ahead.Simulate(0.4f, false, true);
        Assert.Equal(first, ahead.Particles[0].position);
        ahead.Play();
        _driver.Step();
        // For whole numbers this means at least as many as the played system, which the same frame
        // has also advanced.
        Assert.True(ahead.particleCount > played.particleCount - 1);
        // The limit works out at 4 units. Neither speed nor radius is set in this test, so it
        // depends on the component's defaults.
        Assert.InRange(ahead.Particles[0].position.Length(), 0f, 1f + 5f * 0.6f);
    }

    [Fact]
    public void ChildrenFollowTheirParentUnlessLeftOut()
    {
        var parent = Make(p => p.playOnAwake = false);
        var child = Make(p => p.playOnAwake = false);
        child.Transform.SetParent(parent.Transform);
        parent.Simulate(0.5f, false);
        Assert.Equal(0, child.particleCount);
        parent.Simulate(0.5f);
        // The parent was already advanced by 0.5 s, so equal counts show that Simulate starts over
        // by default: going on would give it about 10 particles against the child's 5.
        Assert.Equal(parent.particleCount, child.particleCount);
        parent.Clear(false);
        // The child still has particles, and IsAlive counts children unless told not to.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(false));
    }

    [Fact]
    public void LocalParticlesMoveWithTheirObjectAndWorldOnesStay()
    {
        var local = Make(p => { p.startSpeed = 0f; p.bursts = [new ParticleBurst(0f, 1)]; p.emissionRate = 0f; });
        var world = Make(p => { p.startSpeed = 0f; p.bursts = [new ParticleBurst(0f, 1)]; p.emissionRate = 0f; p.simulationSpace = ParticleSystemSimulationSpace.World; });
        _driver.Step();
        local.Transform.Position = new Vector3(3, 0, 0);
        world.Transform.Position = new Vector3(3, 0, 0);
        // No frame runs after the move, so the bounds must follow the transform when they are
        // read. The single particle has no speed and was born at the origin.
        Assert.Equal(3f, local.GetComponent<ParticleSystemRenderer>()!.Bounds.Center.X, 3);
        Assert.Equal(0f, world.GetComponent<ParticleSystemRenderer>()!.Bounds.Center.X, 3);
    }

    [Fact]
    public void ColourAndSizeFollowTheLifetime()
    {
        var ps = Make(p =>
        {
            p.startColor = new Color(1, 1, 1, 1);
            p.colorOverLifetimeEnabled = true;
            p.colorOverLifetimeEnd = new Color(0, 0, 1, 0);
            p.sizeOverLifetimeEnabled = true;
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.startSize = 2f;
        });
        // A hand-made particle at half its life needs no frames. Its colour lies halfway from
        // white to (0, 0, 1, 0), and its size is 2 times the curve's 0.5.
        var mid = new Particle { age = 0.5f, lifetime = 1f, startSize = 2f, startColor = Color.White };
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), ps.ColorOf(mid));
        Assert.Equal(1f, ps.SizeOf(mid), 4);
    }
}

/// <summary>Particles drawn by the Raylib device as camera-facing quads.</summary>
public class ParticlePixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    private const int W = 32, H = 32;
    private readonly FrameDriver _driver = new(0.1f);
    private readonly RaylibGraphicsDevice _device = new();
    private readonly RenderTexture _target = new(W, H);

    /// <summary>
    /// xUnit creates the fixture before this constructor runs and keeps it for the whole class; the
    /// parameter is only there to request it.
    /// </summary>
    public ParticlePixelTests(HiddenWindow _)
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
        SceneKit.OrthoCamera(_target);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_target);
        _device.Dispose();
        _driver.Dispose();
    }

    private Color32 Centre()
    {
        // The frame is rendered first, then the target is bound just for the read and unbound
        // again. The pixels come row by row, so the centre (16, 16) is index 16 * 32 + 16 = 528.
        Graphics.RenderFrame();
        Graphics.SetRenderTarget(_target);
        var px = Graphics.Device.ReadPixels(0, 0, W, H);
        Graphics.SetRenderTarget(null);
        return px[H / 2 * W + W / 2];
    }

    /// <summary>
    /// Red at alpha 0.5 adds about 128 to the red channel in both cases. Additive blending leaves
    /// the blue behind it at 255, while alpha blending keeps half of it, about 127.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystem.AdditiveShaderName, 128, 255)]
    [InlineData(ParticleSystem.AlphaShaderName, 128, 127)]
    public void AParticleIsAQuadOfItsColourBlendedByItsShader(string shader, int red, int blue)
    {
        var back = SceneKit.Cube("back", new Material(SceneKit.Unlit) { Color = Color.Blue }, new Vector3(0, 0, 2), size: 4f);
        Assert.Equal(new Color32(0, 0, 255), Centre());
        var go = new GameObject("ps");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.startSpeed = 0f;
        ps.emissionRate = 0f;
        ps.bursts = [new ParticleBurst(0f, 1)];
        ps.shape = ParticleSystemShapeType.Point;
        ps.startColor = new Color(1, 0, 0, 0.5f);
        ps.startSize = 0.5f;
        go.SetActive(true);
        // The renderer comes with the ParticleSystem, as nothing here adds one, and only its
        // material is replaced.
        go.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = new Material(Shader.Find(shader)!);
        _driver.Step();
        var c = Centre();
        Assert.InRange(c.R, red - 2, red + 2);
        Assert.InRange(c.B, blue - 2, blue + 2);
        // With the particle gone the plain blue must return, which shows that the change of colour
        // came from the particle and not from the scene.
        ps.Clear();
        Assert.Equal(new Color32(0, 0, 255), Centre());
    }
}
