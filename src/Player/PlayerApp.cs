/*
 * Turns parsed options into one run of the engine: it fills the process-wide application settings,
 * creates the world, picks a scene list, opens a display and then steps frames until something
 * asks to stop. The loop does not draw; a handler on the world's render stage does, sharing two
 * locals with the loop: the screenshot path for the current frame and the failure flag. The value
 * returned becomes the process exit code.
 */
using Engine.Core;
using Engine.Audio;
using Engine.Controls;
using Engine.Scenes;
using Player.Demo;

namespace Player;

/// <summary>Runs the engine's frame loop on a display until the window closes, a frame limit is hit or the game quits.</summary>
public sealed class PlayerApp
{
    private readonly PlayerOptions _options;

    public PlayerApp(PlayerOptions options) => _options = options;

    /// <summary>
    /// Returns 0 after a normal stop, 2 when the display cannot be created, 3 when no scene list
    /// opens and 4 when the requested screenshot was not reported as saved.
    /// </summary>
    public int Run()
    {
        Application.PackedFilesPath = _options.PackedFolder;
        // Without a data folder option the engine's own path stays, and the next line creates
        // whichever folder was chosen.
        if (_options.DataFolder is not null) Application.PersistentDataPath = _options.DataFolder;
        Directory.CreateDirectory(Application.PersistentDataPath);
        Application.CommandLineArgs = _options.GameArguments.ToArray();
        Application.HasGraphicsDevice = !_options.Headless;

        var world = World.Create(new StopwatchClock());
        if (_options.TargetFps is int fps) Application.TargetFrameRate = fps;
        Game.RunTimeDetails.SelectPlatform(_options.Platform);
        Engine.Serialization.AuthoredTypes.Allow(Game.ClientAssembly.Assembly);
        if (_options.Demo)
            SceneManager.SetBuildList([DemoScene.Definition]);
        else if (BootContent.Open(Application.PackedFilesPath, out var bootError) is { } buildList)
            SceneManager.SetBuildList(buildList);
        else
        {
            Log.Error("player: " + bootError);
            world.Shutdown();
            return 3;
        }
        StartupHooks.Install(Game.ClientAssembly.Assembly);
        if (_options.Showcase) world.AddStartupHook(PlatformShowcase.Install);

        IDisplay display;
        try
        {
            display = _options.Headless ? new NullDisplay() : new RaylibDisplay(_options.Width, _options.Height, "Client host");
        }
        catch (Exception e)
        {
            Log.Error("player: " + e.Message);
            return 2;
        }

        if (!_options.Headless)
        {
            IInputSource source = new RaylibInputSource();
            if (_options.Presses.Count > 0) source = new PressedKeysSource(source, _options.Presses);
            // The modal gate is the outermost layer, so scripted key presses pass through it just
            // like real ones.
            InputSystem.Install(new Engine.Platform.Dialogs.ModalInputGate(source));
        }
        if (!_options.Headless) AudioMixer.Current.OpenHardwareDevice();
        Log.Info($"player: {(_options.Headless ? "headless" : $"window {_options.Width}x{_options.Height}")}, packed files '{Application.PackedFilesPath}', data '{Application.PersistentDataPath}', platform {_options.Platform}{(_options.Demo ? ", demo" : "")}");
        using (display)
        {
            string? shotThisFrame = null;
            bool shotFailed = false;
            // The path is read when the handler runs, so the loop has to set it before stepping
            // the world.
            world.RenderStage += () =>
            {
                // A screenshot frame counts as failed unless its save reports success (a throwing draw included).
                bool asked = shotThisFrame is not null;
                if (asked) shotFailed = true;
                if (display.Render(shotThisFrame) && asked) shotFailed = false;
            };
            SceneManager.LoadScene(0);

            int frames = 0;
            while (!world.QuitRequested)
            {
                // A close request does not leave the loop here: this frame is still stepped.
                if (display.CloseRequested) Application.Quit();
                frames++;
                // Frames count from 1, so a limit of 3 steps frames 1, 2 and 3, and only frame 3
                // carries the screenshot path.
                bool last = _options.Frames is int limit && frames >= limit;
                shotThisFrame = last ? _options.Screenshot : null;
                world.StepFromClock();
                if (last) break;
                // The rate is read again on each pass, so a change made by the game takes effect;
                // zero or a negative value falls back to 60.
                display.Pace(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
            }
            // Runs inside the using block, so the world shuts down while the display and its
            // graphics device still exist.
            world.Shutdown();
            Log.Info($"player: stopped after {frames} frames");
            if (shotFailed)
            {
                Log.Error("player: the screenshot asked for was not saved");
                return 4;
            }
        }
        return 0;
    }
}
