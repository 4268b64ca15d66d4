// GameTime — the host's clock: scaled game time, real time, and the fixed physics step.
namespace Quorvale.Platform;

public sealed class GameTime
{
    public const float MaxFrameTime = 0.1f;

    // The clocks add up in double: a float sum stops moving once a frame is below half its step
    // (at 144 Hz after about 36 hours). The float views are what game code reads.
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public double fixedTimeAsDouble { get; internal set; }

    public float time => (float)timeAsDouble;
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime => (float)fixedTimeAsDouble;
    public float smoothDeltaTime { get; internal set; }
    public int frameCount { get; internal set; }
    public float timeSinceLevelLoad => (float)(timeAsDouble - levelLoadTime);
    public float realtimeSinceStartup => unscaledTime;
    public bool inFixedTimeStep { get; internal set; }

    float scale = 1f;
    internal double levelLoadTime;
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
        unscaledTimeAsDouble += realDt;
        deltaTime = realDt * scale;
        if (!float.IsFinite(deltaTime)) deltaTime = 0f;
        timeAsDouble += deltaTime;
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
    public static double timeAsDouble => Clock.inFixedTimeStep ? Clock.fixedTimeAsDouble : Clock.timeAsDouble;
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
