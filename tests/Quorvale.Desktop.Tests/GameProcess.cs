// GameProcess — runs the built desktop program as a child process and collects what it printed.
using System.Diagnostics;

namespace Quorvale.Desktop.Tests;

internal sealed record GameRun(int ExitCode, string Stdout, string Stderr);

internal static class GameProcess
{
    /// <summary>The program beside the test assembly (the project reference copies it there).</summary>
    static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Quorvale.Desktop.dll");

    public static GameRun Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + ProgramDll);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not exit within {timeoutSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Fails with a clear reason when there is no display: CI runs these tests under xvfb-run.</summary>
    public static void RequireDisplay()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Assert.True(display, "this test opens a real window and needs a display; on a headless machine run `xvfb-run -a dotnet test`");
    }
}
