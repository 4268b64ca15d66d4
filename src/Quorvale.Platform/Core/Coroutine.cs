// Coroutine — a stepwise routine driven by the engine, and the waits it may yield.
using System.Collections;

namespace Quorvale.Platform;

public abstract class YieldInstruction { }

/// <summary>
/// Resumes after this many seconds of game time (held while the time scale is 0). The length is read when the
/// routine yields it, so a routine may keep one wait and change its <see cref="seconds"/> instead of making a new one.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after this many seconds of real time, whatever the time scale; reusable as <see cref="WaitForSeconds"/> is.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes on the next frame, after this frame's updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Routine, Until, While }

/// <summary>
/// A running routine. Starting the same enumerator again once its run has ended (a routine the game caches and
/// resets) hands back the same, finished handle for the new run, so a soldier's repeated bursts allocate nothing;
/// a handle another routine is still waiting on is never reused.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly GameBehaviour owner;
    internal readonly IEnumerator root;
    internal string? methodName;
    internal IEnumerator current;
    internal Stack<IEnumerator>? nested;
    internal WaitKind wait;
    internal double resumeAt;
    internal Coroutine? waitingOn;
    internal Func<bool>? predicate;
    internal int lastStepFrame = -1;
    internal bool running;
    /// <summary>Routines waiting for this one to end.</summary>
    internal int waiters;
    /// <summary>On the world's list of routines (which drops finished ones after its pass).</summary>
    internal bool listed;

    public bool isDone { get; private set; }

    internal Coroutine(GameBehaviour owner, IEnumerator routine, string? methodName)
    {
        this.owner = owner;
        root = routine;
        current = routine;
        this.methodName = methodName;
    }

    /// <summary>A handle for <paramref name="routine"/> that has not run yet and counts as ended, ready for its first start.</summary>
    internal static Coroutine Finished(GameBehaviour owner, IEnumerator routine) => new(owner, routine, null) { isDone = true, prepared = true };

    /// <summary>Made by <see cref="GameBehaviour.PrepareRoutine"/>: kept in its owner's finished handles in preference to others.</summary>
    internal bool prepared;

    internal void Stop()
    {
        if (isDone) return;
        isDone = true;
        ReleaseWait();
        owner.routines?.Remove(this);
        owner.KeepFinished(this);
    }

    /// <summary>Whether this finished handle may carry a new run of <paramref name="routine"/>.</summary>
    internal bool Reusable(IEnumerator routine) => isDone && !running && waiters == 0 && ReferenceEquals(root, routine);

    /// <summary>Back to the start of its enumerator, for a new run.</summary>
    internal void Restart(string? name)
    {
        methodName = name;
        current = root;
        nested?.Clear();
        wait = WaitKind.Frame;
        resumeAt = 0f;
        predicate = null;
        lastStepFrame = -1;
        isDone = false;
    }

    void ReleaseWait()
    {
        if (waitingOn is null) return;
        waitingOn.waiters--;
        waitingOn = null;
    }

    /// <summary>Runs the routine up to its next wait. Returns false once it has ended.</summary>
    internal void Advance(World world)
    {
        if (isDone || running) return;
        running = true;
        ReleaseWait();
        predicate = null;
        lastStepFrame = world.host.Time.frameCount;
        try
        {
            while (!isDone)
            {
                bool moved;
                try
                {
                    moved = current.MoveNext();
                }
                catch (Exception e) when (world.host.CatchExceptions)
                {
                    Log.Write($"routine {methodName ?? "?"} of {owner.GetType().Name} failed: {e}");
                    Stop();
                    return;
                }
                if (isDone) return; // stopped from inside its own step
                if (!moved)
                {
                    if (nested is { Count: > 0 })
                    {
                        current = nested.Pop();
                        continue;
                    }
                    Stop();
                    return;
                }
                if (SetWait(world, current.Current)) return;
            }
        }
        finally
        {
            running = false;
        }
    }

    // Returns true when the routine must wait; false to step on at once.
    bool SetWait(World world, object? y)
    {
        var time = world.host.Time;
        switch (y)
        {
            case null:
            case WaitForEndOfFrame:
                wait = WaitKind.Frame;
                return true;
            case WaitForSeconds ws:
                wait = WaitKind.GameSeconds;
                resumeAt = time.timeAsDouble + ws.seconds;
                return true;
            case WaitForSecondsRealtime wr:
                wait = WaitKind.RealSeconds;
                resumeAt = time.unscaledTimeAsDouble + wr.seconds;
                return true;
            case WaitForFixedUpdate:
                wait = WaitKind.FixedStep;
                return true;
            case Coroutine other:
                if (other.isDone) return false;
                wait = WaitKind.Routine;
                waitingOn = other;
                other.waiters++;
                return true;
            case IEnumerator inner:
                nested ??= new Stack<IEnumerator>(2);
                nested.Push(current);
                current = inner;
                return false;
            case WaitUntil wu:
                if (wu.predicate()) return false;
                wait = WaitKind.Until;
                predicate = wu.predicate;
                return true;
            case WaitWhile ww:
                if (!ww.predicate()) return false;
                wait = WaitKind.While;
                predicate = ww.predicate;
                return true;
            default:
                wait = WaitKind.Frame;
                return true;
        }
    }

    /// <summary>Whether the frame-end pass should resume this routine now.</summary>
    internal bool DueInFrame(GameTime time)
    {
        if (lastStepFrame == time.frameCount) return false;
        switch (wait)
        {
            case WaitKind.Frame: return true;
            case WaitKind.GameSeconds: return time.timeAsDouble >= resumeAt;
            case WaitKind.RealSeconds: return time.unscaledTimeAsDouble >= resumeAt;
            case WaitKind.Routine: return waitingOn is null || waitingOn.isDone;
            case WaitKind.Until: return predicate!();
            case WaitKind.While: return !predicate!();
            default: return false;
        }
    }
}
