/*
 * Turns the argument list into a settings object in one left-to-right pass. An option that takes a
 * value pulls it from the following argument through two local functions that move the loop's own
 * index. The first malformed option ends the pass with null and a message, so a caller gets either
 * complete settings or an error. A repeated option overwrites its earlier value, except that key
 * presses and game arguments accumulate in order.
 */
using System.Globalization;

namespace Player;

/// <summary>What the command line asks of the player. Arguments it does not know are kept for the game.</summary>
public sealed class PlayerOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string PackedFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Packed");
    /// <summary>
    /// Null leaves the engine's own data path in place.
    /// </summary>
    public string? DataFolder { get; set; }
    /// <summary>
    /// Null means no limit. The limit also decides which frame is captured, because the screenshot
    /// belongs to the last one.
    /// </summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public bool Headless { get; set; }

    /// <summary>Runs the built-in demo scene instead of the packed game.</summary>
    public bool Demo { get; set; }

    /// <summary>Adds a local notification and a recorded voice clip (or a "no microphone" line) to the run.</summary>
    public bool Showcase { get; set; }

    /// <summary>The game's platform code (Android as built; "standalone" for the PC paths).</summary>
    public Game.RunTimeDetails.PlatType Platform { get; set; } = Game.RunTimeDetails.PlatType.Android;
    /// <summary>
    /// Null leaves the engine's target rate untouched.
    /// </summary>
    public int? TargetFps { get; set; }

    /// <summary>Keys to hold for one frame each, by frame number (from 1), on top of the window's own input.</summary>
    public List<(Engine.Controls.KeyCode Key, int Frame)> Presses { get; } = new();
    public List<string> GameArguments { get; } = new();

    /// <summary>Reads the arguments; returns null and an error text when one is malformed.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new PlayerOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop index, so the value is not read again as an option. At the end of
            // the list it returns null and leaves the index alone. The value is taken as it
            // stands: "--data --demo" names a folder called "--demo".
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Gives null alike for a missing value, text that is not a number, a number too large
            // for an int and one below the minimum, so callers need one check. "-5" parses, then
            // fails a minimum of 1.
            int? NextInt(int min)
            {
                var text = Next();
                return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min ? v : null;
            }
            switch (a)
            {
                case "--width":
                    if (NextInt(1) is not int w) { error = "--width needs a positive number"; return null; }
                    o.Width = w;
                    break;
                case "--height":
                    if (NextInt(1) is not int h) { error = "--height needs a positive number"; return null; }
                    o.Height = h;
                    break;
                case "--size":
                    {
                        // The separator is a lower-case x: "800x600" splits into two parts, while
                        // "800X600" stays one part and is refused.
                        var parts = (Next() ?? "").Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out int sw) || !int.TryParse(parts[1], out int sh) || sw < 1 || sh < 1)
                        {
                            error = "--size needs WIDTHxHEIGHT";
                            return null;
                        }
                        (o.Width, o.Height) = (sw, sh);
                        break;
                    }
                case "--packed":
                    // A missing value becomes an empty string, so it ends in the same error as an
                    // empty one.
                    o.PackedFolder = Next() ?? "";
                    if (o.PackedFolder.Length == 0) { error = "--packed needs a folder"; return null; }
                    break;
                case "--data":
                    o.DataFolder = Next();
                    if (string.IsNullOrEmpty(o.DataFolder)) { error = "--data needs a folder"; return null; }
                    break;
                case "--frames":
                    if (NextInt(1) is not int f) { error = "--frames needs a positive number"; return null; }
                    o.Frames = f;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--fps":
                    if (NextInt(1) is not int fps) { error = "--fps needs a positive number"; return null; }
                    o.TargetFps = fps;
                    break;
                case "--press":
                    {
                        var parts = (Next() ?? "").Split('@');
                        // The length test comes first because parts[1] exists only when there was
                        // exactly one @. Enum.TryParse ignores case here but also accepts bare
                        // numbers, so IsDefined turns away a number that matches no key.
                        if (parts.Length != 2 || !Enum.TryParse<Engine.Controls.KeyCode>(parts[0], true, out var key) || !Enum.IsDefined(key)
                            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                        {
                            error = "--press needs KEY@FRAME, e.g. F6@40";
                            return null;
                        }
                        // Frame 1 is the first input read, since the source that replays these
                        // presses raises its counter before comparing.
                        o.Presses.Add((key, frame));
                        break;
                    }
                case "--headless":
                    o.Headless = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--showcase":
                    o.Showcase = true;
                    break;
                case "--platform":
                    {
                        var name = Next() ?? "";
                        // As with keys, a number would parse as an enum value, so IsDefined keeps
                        // undeclared platforms out.
                        if (!Enum.TryParse<Game.RunTimeDetails.PlatType>(name, true, out var platform) || !Enum.IsDefined(platform))
                        {
                            error = "--platform needs android, standalone or another platform name";
                            return null;
                        }
                        o.Platform = platform;
                        break;
                    }
                default:
                    // Unknown options are not errors, and their values arrive here too: "--foo 3"
                    // hands the game both "--foo" and "3", in that order.
                    o.GameArguments.Add(a);
                    break;
            }
        }
        return o;
    }

    public const string Usage =
        "usage: Player [--width W --height H | --size WxH] [--packed DIR] [--data DIR] [--frames N] [--screenshot FILE.png] [--fps N] [--press KEY@FRAME] [--headless] [--demo] [--showcase] [--platform android|standalone] [game arguments...]";
}
