// StoreStartTests — the real program starts whatever state its data folder is in, and says what it could not do.
namespace Quorvale.Desktop.Tests;

/// <summary>
/// xUnit builds a new instance for each theory row, so every start state gets its own temporary
/// folder, and Dispose removes it with whatever the run wrote there.
/// </summary>
public sealed class StoreStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorvale-store-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public enum Start { DataDirIsAFile, UnreadableFile, NoHome }

    [Theory]
    [InlineData(Start.DataDirIsAFile, "cannot be used")]
    [InlineData(Start.UnreadableFile, "kept it as settings.unreadable-")]
    [InlineData(Start.NoHome, "no home folder was found")]
    public void The_game_starts_and_prints_the_one_line_that_says_why(Start start, string line)
    {
        GameProcess.RequireDisplay();
        string data = Path.Combine(dir, "data");
        // Never created here: the last checks assert that the run did not create it either.
        string home = Path.Combine(dir, "no-such-home");
        var args = new List<string> { "--frames", "30", "--size", "320x180" };
        if (start == Start.DataDirIsAFile) File.WriteAllText(data, "a file, not a folder");
        if (start == Start.UnreadableFile)
        {
            // The JSON stops inside the open "values" object, so it cannot be parsed although the
            // file itself reads normally.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"version\":1,\"values\":{");
        }
        // Without this argument the program must find a data folder from its environment, which
        // the callback below strips of every other hint.
        if (start != Start.NoHome) args.AddRange(["--data-dir", data]);

        var run = GameProcess.Run(args, env =>
        {
            if (start != Start.NoHome) return;
            env["HOME"] = home;
            env.Remove("XDG_DATA_HOME");
            env.Remove("QUORVALE_DATA_DIR");
        });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        // Assert.Single fails on none and on two alike, so the reason must be printed exactly
        // once.
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("settings: ") && l.Contains(line));
        Assert.False(Directory.Exists(home));
        if (start == Start.DataDirIsAFile) Assert.Equal("a file, not a folder", File.ReadAllText(data));
    }
}
