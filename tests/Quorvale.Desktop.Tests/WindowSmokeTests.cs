// WindowSmokeTests — the real program in a real window: it starts, draws the world, saves a picture and exits.
namespace Quorvale.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorvale-smoke-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    GameRun RunFrames(int frames, string shot, params string[] extra)
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(["--frames", frames.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), .. extra]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Stdout);
        return run;
    }

    [Fact]
    public void First_level_draws_a_lit_world_under_its_menu_and_exits_cleanly()
    {
        string shot = Path.Combine(dir, "level1.png");
        RunFrames(60, shot, "--level", "1");

        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1000, $"only {png.DistinctColours()} colours in the picture");
        // Below the briefing panel there is only ground: shaded and fogged it has many tones, unlit it would be one.
        int ground = png.DistinctColours(0, 620, 1280, 100);
        Assert.True(ground > 20, $"the ground strip has only {ground} colours");
    }

    [Fact]
    public void A_level_run_prints_its_start_load_and_first_seconds_times()
    {
        string shot = Path.Combine(dir, "figures.png");
        var run = RunFrames(30, shot, "--level", "1", "--play", "--no-enemies");

        double Figure(string pattern)
        {
            var m = System.Text.RegularExpressions.Regex.Match(run.Stdout, pattern);
            Assert.True(m.Success, $"no '{pattern}' in\n{run.Stdout}");
            return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        double start = Figure(@"start_ms: (\d+)"), load = Figure(@"load_ms: (\d+)"), first = Figure(@"first5s_worst_ms: ([\d.]+)");
        double p95 = Figure(@"p95 ([\d.]+) ms"), p99 = Figure(@"p99 ([\d.]+) ms"), worst = Figure(@"worst ([\d.]+) ms");
        // Straight into a level, start-up takes in its load; both end at the level's first frame.
        Assert.True(load > 0 && start >= load, $"start {start} ms, load {load} ms");
        Assert.True(p95 <= p99 && p99 <= worst, $"p95 {p95}, p99 {p99}, worst {worst}");
        Assert.True(first > 0, $"first seconds' worst {first} ms");
    }

    [Fact]
    public void Camera_looking_along_z_sees_plus_x_on_the_right_and_outside_faces_lit()
    {
        string shot = Path.Combine(dir, "check.png");
        var run = RunFrames(120, shot, "--scene", "RenderCheck", "--size", "640x360");
        var png = Png.Read(shot);

        // Red cube at +X: on the right, its sun-facing outside face bright (an inside face would be ambient-dark).
        var cube = png.At(424, 180);
        Assert.True(cube.r > 180 && cube.g < 90 && cube.b < 90, $"cube pixel {cube}");
        // Blue sphere at -X: on the left.
        var ball = png.At(216, 180);
        Assert.True(ball.b > 150 && ball.r < 100, $"sphere pixel {ball}");
        // Three copies of one mesh, drawn instanced with the colour packed per instance.
        foreach (int x in new[] { 261, 320, 379 })
        {
            var top = png.At(x, 102);
            Assert.True(top.g > 150 && top.r < 100, $"instanced cube pixel at x={x}: {top}");
        }
        // The weapon-layer cube behind the wall shows: the overlay camera's pass cleared depth and drew only its layer.
        var weapon = png.At(320, 262);
        Assert.True(weapon.r > 150 && weapon.g > 130 && weapon.b < 80, $"weapon pixel {weapon}");
        // The frame loop allocates nothing once warm.
        Assert.Contains("allocated 0 B/frame", run.Stdout);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var run = GameProcess.Run(["--frames", "1", "--data-dir", Path.Combine(dir, "data")], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(Program.NoDisplayMessage, run.Stderr.TrimEnd('\r', '\n'));
    }

    [Fact]
    public void A_window_larger_than_the_display_is_shrunk_to_it()
    {
        string shot = Path.Combine(dir, "big.png");
        var run = RunFrames(3, shot, "--scene", RenderCheckScene.Name, "--size", "4000x3000");
        Assert.Contains("does not fit the", run.Stdout);
        var png = Png.Read(shot);
        Assert.True(png.Width <= 1280 && png.Height <= 720, $"{png.Width}x{png.Height} on a 1280x720 display");
    }

    // Each of these would otherwise crash in the window library or wait on a blank window.
    [Theory]
    [InlineData(":12345", null, "the X display ':12345' cannot be opened")]
    [InlineData(null, "wayland-0", "only a Wayland display")]
    [InlineData("keep", null, "--level needs a level number from 1 to 20", "--level", "21")]
    [InlineData("keep", null, "--frames needs", "--frames", "5000000")]
    public void A_start_that_cannot_work_says_why_in_one_line_and_exits_2(string? display, string? wayland, string line, params string[] extra)
    {
        var run = GameProcess.Run(["--data-dir", Path.Combine(dir, "data"), .. extra], env =>
        {
            if (display != "keep") env["DISPLAY"] = display;
            if (display is null) env.Remove("DISPLAY");
            if (wayland is null) env.Remove("WAYLAND_DISPLAY"); else env["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.Equal(2, run.ExitCode);
        string err = run.Stderr.TrimEnd('\r', '\n');
        Assert.Contains(line, err);
        Assert.DoesNotContain('\n', err);
    }

    [Fact]
    public void An_unknown_scene_lists_the_valid_ones_and_exits_2_without_sound_library_noise()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(["--scene", "Nowhere", "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no scene named 'Nowhere'", run.Stderr);
        Assert.Contains("UIScene", run.Stderr);
        Assert.Contains("Mission1", run.Stderr);
        // Whether or not this machine has a sound device, the device probe itself prints nothing.
        string all = run.Stdout + run.Stderr;
        Assert.DoesNotContain("ALSA", all);
        Assert.DoesNotContain("AUDIO:", all);
    }
}
