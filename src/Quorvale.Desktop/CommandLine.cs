// CommandLine — the program's options, parsed before any window exists so mistakes are reported plainly.
using System.Globalization;

namespace Quorvale.Desktop;

/// <summary>
/// Holds the options of one run and the code that checks them. Parse walks the arguments once from
/// left to right, filling a fresh instance, and then checks the rules that involve more than one
/// option or the disk. It stops at the first mistake and returns null with a reason, so a caller
/// never sees a half-filled result. ClampToDisplay is a separate step for when the display's size
/// is known.
/// </summary>
internal sealed class CommandLine
{
    public string? DataDir;
    public string? Scene;
    /// <summary>
    /// Null means the option was not given, which the checks at the end of Parse depend on; a given
    /// level is from 1 to LevelCount.
    /// </summary>
    public int? Level;
    public bool Dev;
    public bool Play;
    public bool NoEnemies;
    public bool Autoplay;
    public string? ShotsDir;
    public bool Windowed = true;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Draw this many frames, then exit 0 (headless checks).</summary>
    public int? Frames;
    public string? Screenshot;
    public string? ExportSoundsDir;
    public bool Help;

    /// <summary>Frames a screenshot run draws when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The most frames a --frames run may ask for: the run keeps a time for each.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// Both ends are allowed. The --size option is held to both limits, while ClampToDisplay uses
    /// only the lower one beside the display's size.
    /// </summary>
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>
    /// Plain text, not built from the constants: the level range, frame limit, default size and
    /// default frame count are written out here and must be changed by hand along with them.
    /// </summary>
    public const string Usage =
        """
        Usage: Quorvale [options]
          --data-dir DIR        keep progress (settings.json) in DIR
          --scene NAME          start in scene NAME instead of the first (not with --level)
          --level N             start level N (1 to 20) directly, as if chosen in the menu
          --play                with --level: start in play (briefing closed, intro skipped)
          --no-enemies          with --level: build the level without its soldiers (for measuring)
          --autoplay            with --level: a bot plays the level (implies --play), exits 0 won, 1 lost
          --shots DIR           save the screenshots the game asks for (the bot's moments) in DIR
          --dev                 development keys and the statistics line (F3)
          --windowed            run in a window (the default)
          --size WxH            window size in pixels (default 1280x720; at most the display's size)
          --frames N            draw N frames (at most 1000000), then exit
          --screenshot FILE     save the last frame as a PNG in an existing folder (with --frames; 60 frames if not given)
          --export-sounds DIR   write the game's sounds to DIR as WAV files, then exit
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a one-line reason.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves i past it, so the
            // loop does not read it as an option. An argument that starts with "--" is left in
            // place and null comes back: in "--level --play" the level fails instead of swallowing
            // --play. A folder whose name starts that way can be given as "./--name".
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a mistake in another option still returns
                    // null.
                    o.Help = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--play":
                    o.Play = true;
                    break;
                case "--no-enemies":
                    o.NoEnemies = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    // Set here so that code which looks only at Play also sees a bot run as
                    // started in play.
                    o.Play = true;
                    break;
                case "--shots":
                    // The value is stored and tested in one expression; on failure the whole
                    // object is dropped, so the bad value goes nowhere. The other options that
                    // take text work the same way.
                    if (string.IsNullOrWhiteSpace(o.ShotsDir = Value())) { error = "--shots needs a folder"; return null; }
                    break;
                case "--windowed":
                    o.Windowed = true;
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(o.DataDir = Value())) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(o.Scene = Value())) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(o.Screenshot = Value())) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--export-sounds":
                    if (string.IsNullOrWhiteSpace(o.ExportSoundsDir = Value())) { error = "--export-sounds needs a folder"; return null; }
                    break;
                case "--level":
                {
                    // NumberStyles.None accepts digits alone, so "+3", "-3", " 3" and "3.0" are
                    // refused. A missing value arrives as null and fails the same test. If the
                    // option is repeated, the last one counts.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > LevelCount)
                    { error = $"--level needs a level number from 1 to {LevelCount}"; return null; }
                    o.Level = n;
                    break;
                }
                case "--frames":
                {
                    // The upper limit bounds the memory for the per-frame times; a number too
                    // large for an int fails in TryParse and gives the same message.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxFrames)
                    { error = $"--frames needs a number of frames from 1 to {MaxFrames}"; return null; }
                    o.Frames = n;
                    break;
                }
                case "--size":
                {
                    if (!TryParseSize(Value(), out int w, out int h))
                    { error = $"--size needs WIDTHxHEIGHT, e.g. 1280x720 (each {MinSize} to {MaxSize})"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // These checks wait until every argument is read, because options may come in any order:
        // "--autoplay --level 3" is valid although the level comes second. Here it also means an
        // explicit --frames wins wherever it stands.
        if (o.Screenshot is not null && o.Frames is null) o.Frames = DefaultScreenshotFrames;
        if (o.Autoplay && o.Level is null) { error = "--autoplay needs --level N"; return null; }
        if (o.Level is not null && o.Scene is not null) { error = "--level and --scene cannot be used together (a level picks its own scene)"; return null; }
        // Last because it is the only check that looks at the disk.
        if (o.Screenshot is not null && ScreenshotProblem(o.Screenshot) is { } bad) { error = bad; return null; }
        return o;
    }

    const int LevelCount = Quorvale.Game.Flow.MissionAreas.LevelCount;

    // Found before the window opens and the frames are drawn, not after.
    static string? ScreenshotProblem(string file)
    {
        string path;
        // A bare name such as "shot.png" is resolved against the current folder, so the folder
        // checks below have a full path to work on.
        try { path = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{file}' is not a file name";
        }
        if (Directory.Exists(path)) return $"--screenshot: '{file}' is a folder";
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir)) return null;
        // Has to come before the next test: Directory.Exists is false for a file too, so the less
        // exact message would be given. An existing file at the target path itself is no problem.
        if (File.Exists(dir)) return $"--screenshot: '{dir}' is a file, not a folder";
        if (!Directory.Exists(dir)) return $"--screenshot: the folder '{dir}' does not exist";
        return null;
    }

    /// <summary>A window size that fits a display of <paramref name="displayW"/> by <paramref name="displayH"/> (unknown when 0).</summary>
    public static (int w, int h) ClampToDisplay(int w, int h, int displayW, int displayH)
    {
        // The inner Max keeps the upper bound from falling below MinSize, which would make
        // Math.Clamp throw. A width of 1920 on a 1366 display gives 1366; on a display 50 wide it
        // gives 64.
        if (displayW > 0) w = Math.Clamp(w, MinSize, Math.Max(MinSize, displayW));
        if (displayH > 0) h = Math.Clamp(h, MinSize, Math.Max(MinSize, displayH));
        return (w, h);
    }

    /// <summary>
    /// Splits at the first x: "800x600" gives 800 and 600, while "800x600x2" fails because "600x2"
    /// is not a number. On failure w and h may hold partly parsed values, so use them only when the
    /// result is true.
    /// </summary>
    static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null) return false;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers both no separator (-1) and nothing before it (0), as in "x600".
        if (x <= 0) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize;
    }
}
