using System.Globalization;

namespace Edgewise.Desktop;

/// <summary>
/// The command line. Every option is for testing and measuring and none changes a game rule:
/// <c>--data-dir DIR</c>, <c>--content DIR</c>, <c>--frames N</c> (quit after N frames), <c>--screenshot FILE</c>
/// (written at the last frame), <c>--autoplay</c> (a bot holds the hold control), <c>--report</c> (one JSON line
/// on exit), <c>--bench</c> (frame-time figures on exit), <c>--debug</c> (debug controls on), and
/// <c>--fixed-dt S</c>: each frame advances game time by exactly S seconds instead of the real frame time and the
/// random generator starts from a fixed seed, so that a run with <c>--frames</c> is repeatable. <c>--no-vsync</c> lifts the 60 FPS cap (for measuring),
/// <c>--soak N</c> has the bot play N levels and judges the memory figures, <c>--bench-levels 1,6,12</c> has the bot play
/// those levels in turn from a fresh record and prints the bench figures per level, <c>--record FILE</c> writes the run's input and
/// state per physics step to FILE, <c>--replay FILE</c> plays such a file back and checks every step, <c>--help</c> prints the options.
/// </summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public int Frames { get; private set; } = -1;
    public string? ScreenshotFile { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Report { get; private set; }
    public bool Bench { get; private set; }
    public bool Debug { get; private set; }
    public float? FixedDeltaTime { get; private set; }
    public bool Uncapped { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Where to write the run's replay; null when not recording.</summary>
    public string? RecordFile { get; private set; }

    /// <summary>The replay to play instead of the mouse and keys; null when not replaying.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>The levels of the scripted bench, in order; null when not running it.</summary>
    public int[]? BenchLevels { get; private set; }

    /// <summary>Level loads to run in the window for a memory soak; 0 when not soaking.</summary>
    public int Soak { get; private set; }

    public const string Usage =
        "usage: Edgewise [--data-dir DIR] [--content DIR] [--frames N] [--screenshot FILE] [--fixed-dt S] " +
        "[--autoplay] [--report] [--bench] [--bench-levels L,L,...] [--debug] [--no-vsync] [--soak N] [--record FILE] [--replay FILE] [--help]";

    public const string HelpText =
        "Edgewise: hold the left mouse button or Space to run the knife; Esc pause and settings,\n" +
        "F11 or Alt+Enter fullscreen, F12 screenshot.\n" +
        Usage + "\n" +
        "Options, for testing and measuring only (none changes a game rule):\n" +
        "  --data-dir DIR     where progress, the log and screenshots live (default $XDG_DATA_HOME/Edgewise)\n" +
        "  --content DIR      the content folder holding build.json\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG (needs --frames)\n" +
        "  --fixed-dt S       each frame advances game time by exactly S seconds, for repeatable runs\n" +
        "  --autoplay         a bot holds the hold control\n" +
        "  --report           one JSON line of the game's state on exit\n" +
        "  --bench            frame-time figures on exit, then the same window painting one gradient per frame\n" +
        "                     (frame.floor_ms, the rasteriser's floor) and the ratio of a real frame to it\n" +
        "  --bench-levels L,L,...  the scripted bench: from a fresh record (a temporary data folder unless an\n" +
        "                     empty --data-dir is given) the bot plays each listed level to its result screen and\n" +
        "                     claims, and the claim loads the next listed level; a loss restarts the level, at\n" +
        "                     most 3 attempts a level; implies --autoplay and --bench and adds figures per level\n" +
        "  --debug            debug keys such as R\n" +
        "  --no-vsync         lift the 60 FPS cap\n" +
        "  --soak N           the bot plays N levels (win, win, lose, win, restart; shopping before each), printing resident\n" +
        "                     and managed memory every 20 levels and judging whether they level off (exit 1 if not)\n" +
        "  --record FILE      write the pointer and hold per physics step, and the game's state after each step, to FILE\n" +
        "  --replay FILE      play FILE back instead of the mouse and keys, check the state after every step and quit\n" +
        "                     at its end (exit 1 and the first differing step and part on a mismatch); start from a\n" +
        "                     data folder set up like the recorded one\n" +
        "  --help             this text\n" +
        "Exit codes: 0 fine, 1 a fault while playing, 2 bad command line, 3 no display, 4 content error,\n" +
        "5 another Edgewise holds the data folder.";

    /// <summary>Reads <paramref name="args"/>; on a bad command line returns false with one line saying why.</summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help":
                case "-h": options.Help = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--report": options.Report = true; break;
                case "--bench": options.Bench = true; break;
                case "--debug": options.Debug = true; break;
                case "--no-vsync": options.Uncapped = true; break;
                case "--data-dir":
                case "--content":
                case "--screenshot":
                case "--record":
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = $"{a} needs a path"; return false; }
                    if (a == "--data-dir") options.DataDir = v;
                    else if (a == "--content") options.ContentDir = v;
                    else if (a == "--record") options.RecordFile = v;
                    else if (a == "--replay") options.ReplayFile = v;
                    else options.ScreenshotFile = v;
                    break;
                }
                case "--bench-levels":
                {
                    if (!Loop.BenchScript.TryParse(Value(), out var levels, out error)) return false;
                    options.BenchLevels = levels;
                    options.Bench = true;
                    options.Autoplay = true;
                    break;
                }
                case "--soak":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    { error = $"--soak needs a whole number of levels above 0, found \"{v}\""; return false; }
                    options.Soak = n;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    { error = $"--frames needs a whole number above 0, found \"{v}\""; return false; }
                    options.Frames = n;
                    break;
                }
                case "--fixed-dt":
                {
                    var v = Value();
                    if (v == null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || s > 1f)
                    { error = $"--fixed-dt needs seconds above 0 and at most 1, found \"{v}\""; return false; }
                    options.FixedDeltaTime = s;
                    break;
                }
                default:
                    error = $"unknown option \"{a}\"";
                    return false;
            }
        }
        if (options.RecordFile != null && options.ReplayFile != null)
        {
            error = "--record and --replay cannot be used together";
            return false;
        }
        if (options.BenchLevels != null && (options.ReplayFile != null || options.Soak > 0))
        {
            error = "--bench-levels plays with the bot, so it cannot be used with --replay or --soak";
            return false;
        }
        if (options.ScreenshotFile != null && options.Frames < 0)
        {
            error = "--screenshot is written at the last frame, so it needs --frames N";
            return false;
        }
        return true;
    }
}
