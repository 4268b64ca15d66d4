// CommandLine — the program's options, parsed before any window exists so mistakes are reported plainly.
using System.Globalization;

namespace Quorvale.Desktop;

internal sealed class CommandLine
{
    public string? DataDir;
    public string? Scene;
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

    public const string Usage =
        """
        Usage: Quorvale [options]
          --data-dir DIR        keep progress (settings.json) in DIR
          --scene NAME          start in scene NAME instead of the first
          --level N             start level N directly, as if chosen in the menu
          --play                with --level: start in play (briefing closed, intro skipped)
          --no-enemies          with --level: build the level without its soldiers (for measuring)
          --autoplay            with --level: a bot plays the level (implies --play), exits 0 won, 1 lost
          --shots DIR           save the screenshots the game asks for (the bot's moments) in DIR
          --dev                 development keys and the statistics line (F3)
          --windowed            run in a window (the default)
          --size WxH            window size in pixels (default 1280x720)
          --frames N            draw N frames, then exit
          --screenshot FILE     save the last frame as a PNG (with --frames; 60 frames if not given)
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
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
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
                    o.Play = true;
                    break;
                case "--shots":
                    if ((o.ShotsDir = Value()) is null) { error = "--shots needs a folder"; return null; }
                    break;
                case "--windowed":
                    o.Windowed = true;
                    break;
                case "--data-dir":
                    if ((o.DataDir = Value()) is null) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    if ((o.Scene = Value()) is null) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    if ((o.Screenshot = Value()) is null) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--export-sounds":
                    if ((o.ExportSoundsDir = Value()) is null) { error = "--export-sounds needs a folder"; return null; }
                    break;
                case "--level":
                {
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = "--level needs a level number (1 or more)"; return null; }
                    o.Level = n;
                    break;
                }
                case "--frames":
                {
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = "--frames needs a number of frames (1 or more)"; return null; }
                    o.Frames = n;
                    break;
                }
                case "--size":
                {
                    if (!TryParseSize(Value(), out int w, out int h))
                    { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720 (each 64 to 16384)"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Screenshot is not null && o.Frames is null) o.Frames = DefaultScreenshotFrames;
        if (o.Autoplay && o.Level is null) { error = "--autoplay needs --level N"; return null; }
        return o;
    }

    static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null) return false;
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }
}
