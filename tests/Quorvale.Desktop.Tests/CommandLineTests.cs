// CommandLineTests — options are read as documented and mistakes are named before any window opens.
namespace Quorvale.Desktop.Tests;

/// <summary>
/// Calls the program's start-up checks directly: option parsing, window clamping, the display check
/// and the search for helper programs on PATH. The parsing tests rely on one contract: a mistake
/// gives a null result and an error text, while accepted arguments give an options object. The
/// display test passes its own probe, so it needs no X server. Two tests build a temporary folder
/// and remove it in a finally block; the PATH test also changes the working directory, which
/// belongs to the whole process, and puts it back.
/// </summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // --scene is left out because the parser refuses it beside --level; that is why Scene is
        // expected to be null below and is read in a call of its own.
        var o = CommandLine.Parse(["--data-dir", "/tmp/q", "--level", "7", "--dev", "--windowed",
            "--size", "800x600", "--frames", "30", "--screenshot", "s.png", "--export-sounds", "snd", "--autoplay", "--shots", "shots"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/q", null, 7, true), (o.DataDir, o.Scene, o.Level, o.Dev));
        Assert.Equal("Mission2", CommandLine.Parse(["--scene", "Mission2"], out _)!.Scene);
        Assert.Equal((800, 600, 30, "s.png", "snd"), (o.Width, o.Height, o.Frames, o.Screenshot, o.ExportSoundsDir));
        // The bot plays from the first frame: --autoplay brings --play with it.
        Assert.Equal((true, true, "shots"), (o.Autoplay, o.Play, o.ShotsDir));
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_and_a_screenshot_alone_draws_60_frames()
    {
        var o = CommandLine.Parse([], out _)!;
        Assert.Equal((1280, 720, true, null), (o.Width, o.Height, o.Windowed, o.Frames));
        // With no --frames given, the 60 comes from --screenshot itself; the defaults above leave
        // Frames null.
        Assert.Equal(60, CommandLine.Parse(["--screenshot", "a.png"], out _)!.Frames);
    }

    /// <summary>
    /// Each row holds the start of the expected message, then the arguments. An option name is not
    /// taken as the value of the option before it, so --data-dir --dev counts as a missing value.
    /// 99999999999 does not fit in an int and must still give the same range message as 0 and 21.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--size needs", "--size", "1280")]
    [InlineData("--size needs", "--size", "0x720")]
    [InlineData("--size needs", "--size", "x720")]
    [InlineData("--frames needs", "--frames", "-3")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--level needs", "--level", "two")]
    [InlineData("--data-dir needs", "--data-dir", "--dev")]
    [InlineData("--screenshot needs", "--screenshot")]
    [InlineData("--shots needs", "--shots", "--autoplay")]
    [InlineData("--autoplay needs --level", "--autoplay")]
    [InlineData("--level needs a level number from 1 to 20", "--level", "0")]
    [InlineData("--level needs a level number from 1 to 20", "--level", "21")]
    [InlineData("--level needs a level number from 1 to 20", "--level", "99999999999")]
    [InlineData("--frames needs a number of frames from 1 to 1000000", "--frames", "1000001")]
    [InlineData("--frames needs", "--frames", "2147483647")]
    [InlineData("--size needs", "--size", "100000x720")]
    [InlineData("--data-dir needs", "--data-dir", "")]
    [InlineData("--data-dir needs", "--data-dir", "  ")]
    [InlineData("--scene needs", "--scene", "")]
    [InlineData("--screenshot needs", "--screenshot", "")]
    [InlineData("--shots needs", "--shots", "")]
    [InlineData("--export-sounds needs", "--export-sounds", "")]
    [InlineData("--level and --scene cannot be used together", "--level", "3", "--scene", "Mission1")]
    public void Mistakes_are_named(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(expected, error);
    }

    /// <summary>
    /// The accepted side of limits whose refused side is in the rows above: 1000000 frames pass and
    /// 1000001 do not, levels 1 and 20 pass and 0 and 21 do not. Comparing with the literal also
    /// ties MaxFrames to the number in the error text.
    /// </summary>
    [Fact]
    public void The_largest_frame_count_and_the_level_range_ends_are_accepted()
    {
        Assert.Equal(CommandLine.MaxFrames, CommandLine.Parse(["--frames", "1000000"], out _)!.Frames);
        Assert.Equal(1, CommandLine.Parse(["--level", "1"], out _)!.Level);
        Assert.Equal(20, CommandLine.Parse(["--level", "20"], out _)!.Level);
    }

    // A screenshot that cannot be written is refused before a frame is drawn.
    [Theory]
    [InlineData("missing/shot.png", "does not exist")]
    [InlineData("afile/shot.png", "is a file, not a folder")]
    [InlineData("afolder", "is a folder")]
    [InlineData("afolder/shot.png", null)]
    public void A_screenshot_needs_an_existing_folder(string file, string? problem)
    {
        // The GUID gives each row its own folder, so rows and parallel runs cannot meet in the
        // shared temp directory.
        string dir = Path.Combine(Path.GetTempPath(), "quorvale-cl-" + Guid.NewGuid().ToString("N"));
        // This also creates the parent folder, which the next line needs. The folder "missing" is
        // deliberately not made.
        Directory.CreateDirectory(Path.Combine(dir, "afolder"));
        File.WriteAllText(Path.Combine(dir, "afile"), "");
        try
        {
            var o = CommandLine.Parse(["--screenshot", Path.Combine(dir, file)], out var error);
            // In the accepted row only the folder exists; shot.png itself does not, and parsing
            // must not demand it.
            if (problem is null) Assert.NotNull(o);
            else
            {
                Assert.Null(o);
                Assert.Contains(problem, error);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Columns are the asked size, the display size and the expected size. Each axis is limited
    /// separately, so the shape may change: 1920x600 on a 1280x720 display becomes 1280x600. The
    /// 64-pixel minimum wins even over a display of 32x32.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 1280, 720, 1280, 720)]
    [InlineData(800, 600, 1280, 720, 800, 600)]
    [InlineData(1920, 600, 1280, 720, 1280, 600)]
    [InlineData(4000, 3000, 0, 0, 4000, 3000)]    // display size unknown: as asked
    [InlineData(800, 600, 32, 32, 64, 64)]        // never below the smallest window
    public void The_window_is_clamped_to_the_display(int w, int h, int dw, int dh, int ew, int eh) =>
        Assert.Equal((ew, eh), CommandLine.ClampToDisplay(w, h, dw, dh));

    [Theory]
    [InlineData(null, null, true, "no display found")]
    [InlineData("", "", true, "no display found")]
    [InlineData(null, "wayland-0", true, "only a Wayland display")]
    [InlineData(":77", null, false, "the X display ':77' cannot be opened")]
    [InlineData(":0", "wayland-0", false, "the X display ':0' cannot be opened")]
    [InlineData(":0", null, true, null)]
    public void A_window_opens_only_on_a_reachable_X_display(string? display, string? wayland, bool opens, string? problem)
    {
        // Records whether the probe ran. With DISPLAY null or empty the answer must come without
        // it, even in the rows whose probe would report success.
        bool asked = false;
        var result = DisplayCheck.Problem(display, wayland, () =>
        {
            asked = true;
            return new DisplayCheck.Probe(opens, false, 1920, 1080);
        }, out int w, out _);
        if (problem is null) Assert.Null(result); else Assert.Contains(problem, result);
        Assert.Equal(!string.IsNullOrEmpty(display), asked);
        // The probe's width is passed on only when there is no problem; otherwise the out value is
        // 0.
        Assert.Equal(result is null ? 1920 : 0, w);
        // With the probe's second flag set, the message names libX11 instead of blaming the
        // display.
        Assert.Contains("libX11", DisplayCheck.Problem(":0", null, () => new DisplayCheck.Probe(false, true, 0, 0), out _, out _));
    }

    // Programs the game starts come from absolute PATH folders only, never from the working directory.
    [Theory]
    [InlineData("bin", true, "bin")]
    [InlineData("empty:bin", true, "bin")]
    [InlineData("notexec:bin", true, "bin")]
    [InlineData("notexec", true, null)]
    [InlineData(".", true, null)]
    [InlineData("::", true, null)]              // empty entries mean the working directory to a shell
    [InlineData("rel", false, null)]           // a relative folder that does hold the program
    [InlineData("dirnamed", true, null)]       // a folder with the program's name is not the program
    public void Programs_are_found_on_absolute_PATH_entries_only(string entries, bool absolute, string? found)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorvale-path-" + Guid.NewGuid().ToString("N"));
        string old = Environment.CurrentDirectory;
        try
        {
            foreach (var d in new[] { "bin", "empty", "notexec", "rel", "dirnamed" }) Directory.CreateDirectory(Path.Combine(dir, d));
            // Writes a small script under the searched name; only the execute bit differs between
            // a copy that must be found and one that must be passed over.
            void Plant(string where, bool exec)
            {
                string f = Path.Combine(dir, where, "fc-match");
                File.WriteAllText(f, "#!/bin/sh\n");
                File.SetUnixFileMode(f, exec ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            Plant("bin", true);
            Plant("notexec", false);
            Plant("rel", true);
            // With a runnable copy here, the "." and "::" rows would return a result if the search
            // ever used the working directory.
            Plant(".", true); // the working directory
            // Folders normally carry execute bits too, so looking at the mode alone would accept
            // this one.
            Directory.CreateDirectory(Path.Combine(dir, "dirnamed", "fc-match"));
            Environment.CurrentDirectory = dir;

            // Builds the PATH under test. "empty:bin" becomes two absolute folders, "::" splits
            // into three empty entries and is joined back unchanged, and "rel" stays relative
            // because its row passes false.
            string path = string.Join(':', entries.Split(':').Select(e => e.Length == 0 || e == "." || !absolute ? e : Path.Combine(dir, e)));
            var result = DesktopServices.FindOnPath("fc-match", path);
            Assert.Equal(found is null ? null : Path.Combine(dir, found, "fc-match"), result);
        }
        finally
        {
            // Leave the folder before deleting it, so the process does not stay in a directory
            // that is gone.
            Environment.CurrentDirectory = old;
            Directory.Delete(dir, recursive: true);
        }
    }
}
