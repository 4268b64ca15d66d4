// GameTime — the host's clock: scaled game time, real time, and the fixed physics step.
namespace Quorvale.Platform;

public sealed class GameTime
{
    public const float MaxFrameTime = 0.1f;

    public float time { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime { get; internal set; }
    public float smoothDeltaTime { get; internal set; }
    public int frameCount { get; internal set; }
    public float timeSinceLevelLoad => time - levelLoadTime;
    public float realtimeSinceStartup => unscaledTime;
    public bool inFixedTimeStep { get; internal set; }

    float scale = 1f;
    internal float levelLoadTime;
    internal float accumulator;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDt)
    {
        if (realDt < 0f || float.IsNaN(realDt)) realDt = 0f;
        realDt = MathF.Min(realDt, MaxFrameTime);
        unscaledDeltaTime = realDt;
        unscaledTime += realDt;
        deltaTime = realDt * scale;
        time += deltaTime;
        // Exponential smoothing over a few frames, as frame-rate independent read-outs expect.
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        frameCount++;
    }
}

/// <summary>Static facade over the current host's clock. Inside a fixed step deltaTime is the fixed step.</summary>
public static class Time
{
    static readonly GameTime idle = new();
    static GameTime Clock => GameHost.Current?.Time ?? idle;

    public static float time => Clock.inFixedTimeStep ? Clock.fixedTime : Clock.time;
    public static float deltaTime => Clock.inFixedTimeStep ? Clock.fixedDeltaTime : Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float unscaledTime => Clock.unscaledTime;
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }
    public static float fixedTime => Clock.fixedTime;
    public static float smoothDeltaTime => Clock.smoothDeltaTime;
    public static int frameCount => Clock.frameCount;
    public static float timeSinceLevelLoad => Clock.timeSinceLevelLoad;
    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
}
