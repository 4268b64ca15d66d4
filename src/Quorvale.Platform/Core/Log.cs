// Log — the engine log: every line goes to the current host, which keeps it and hands it on.
namespace Quorvale.Platform;

public static class Log
{
    public static void Write(string line)
    {
        var host = GameHost.Current;
        if (host != null) host.AppendLog(line);
        else Fallback?.Invoke(line);
    }

    /// <summary>Where lines go when no host exists (tools, early start-up).</summary>
    public static Action<string>? Fallback;
}

/// <summary>The game's debug facade; lines reach the engine log.</summary>
public static class Debug
{
    public static void Log(object? message) => Quorvale.Platform.Log.Write(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Quorvale.Platform.Log.Write("warning: " + message);
    public static void LogError(object? message) => Quorvale.Platform.Log.Write("error: " + message);
}
