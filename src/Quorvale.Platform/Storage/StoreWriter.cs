// StoreWriter — the one thread that puts the store's snapshots on disk, so a frame never waits on the disk.
using System.Buffers;

namespace Quorvale.Platform;

/// <summary>
/// Two buffers: the main thread fills one while this thread writes the other. A snapshot handed over while the
/// thread is busy waits, and a newer one replaces it. What happened comes back as <see cref="Outcome"/>s the main
/// thread takes at its next frame, so every log line and notice stays on the main thread.
/// </summary>
internal sealed class StoreWriter
{
    public enum Result : byte { Landed, Failed, AnotherCopy }

    public readonly struct Outcome(Result result, long version, double startedAt, Exception? error)
    {
        public readonly Result result = result;
        /// <summary>The store's change count the snapshot was taken at.</summary>
        public readonly long version = version;
        /// <summary>The real time it was handed over, which the retry back-off counts from.</summary>
        public readonly double startedAt = startedAt;
        public readonly Exception? error = error;
    }

    // A settings file is a few kilobytes: buffers this size never grow in play.
    const int InitialBufferBytes = 64 * 1024;
    // A write and a waiting snapshot finish between two takes at most; the spare room is for safety.
    const int MaxOutcomes = 8;

    readonly StoreFiles files;
    readonly string folder, path, tmp, lockPath;
    readonly ArrayBufferWriter<byte>[] buffers;
    readonly object gate = new();
    readonly Outcome[] outcomes = new Outcome[MaxOutcomes];
    int outcomeCount;
    int pending = -1, writing = -1;
    long pendingVersion;
    double pendingAt;
    bool stopping;
    Thread? thread;
    int landed;
    // Taken at open on the main thread; afterwards only the writer thread touches it, until Stop.
    IDisposable? folderLock;

    public StoreWriter(StoreFiles files, string folder, string fileName, string lockFileName)
    {
        this.files = files;
        this.folder = folder;
        path = Path.Combine(folder, fileName);
        tmp = path + ".tmp";
        lockPath = Path.Combine(folder, lockFileName);
        buffers = [new ArrayBufferWriter<byte>(InitialBufferBytes), new ArrayBufferWriter<byte>(InitialBufferBytes)];
    }

    /// <summary>Writes that reached the disk (renamed into place and the folder flushed); read from any thread.</summary>
    public int Landed => Volatile.Read(ref landed);

    public bool HoldsLock => folderLock is not null;

    /// <summary>Takes the folder's lock before the thread runs; false when another copy holds it. Throws what the folder throws.</summary>
    public bool TryLockAtOpen()
    {
        folderLock = files.TryLock(lockPath);
        return folderLock is not null;
    }

    /// <summary>Main thread: the buffer to fill next, emptied; hand it back with <see cref="Submit"/>.</summary>
    public int Claim()
    {
        int index;
        lock (gate)
        {
            // A snapshot still waiting is older than the one about to be made: its buffer is taken back.
            if (pending >= 0)
            {
                index = pending;
                pending = -1;
            }
            else index = writing == 0 ? 1 : 0;
        }
        buffers[index].ResetWrittenCount();
        return index;
    }

    public ArrayBufferWriter<byte> Buffer(int index) => buffers[index];

    /// <summary>Main thread: hands the filled buffer to the writer thread, starting it the first time.</summary>
    public void Submit(int index, long version, double startedAt)
    {
        lock (gate)
        {
            pending = index;
            pendingVersion = version;
            pendingAt = startedAt;
            if (thread is null)
            {
                stopping = false;
                thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Main thread: takes the next outcome, oldest first; false when there is none.</summary>
    public bool TryTake(out Outcome outcome)
    {
        outcome = default;
        if (Volatile.Read(ref outcomeCount) == 0) return false;
        lock (gate)
        {
            if (outcomeCount == 0) return false;
            outcome = outcomes[0];
            outcomeCount--;
            Array.Copy(outcomes, 1, outcomes, 0, outcomeCount);
            outcomes[outcomeCount] = default;
            return true;
        }
    }

    /// <summary>Waits until nothing is being written or waiting; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (pending >= 0 || writing >= 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Ends the thread once what it holds is written and lets the folder's lock go; a later <see cref="Submit"/> starts it again.</summary>
    public void Stop(TimeSpan timeout)
    {
        Thread? t;
        lock (gate)
        {
            t = thread;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        // A thread stuck on a dead disk keeps the lock; the process's end releases it.
        if (t is not null && !t.Join(timeout)) return;
        lock (gate) thread = null;
        folderLock?.Dispose();
        folderLock = null;
    }

    void Run()
    {
        while (true)
        {
            int index;
            long version;
            double startedAt;
            lock (gate)
            {
                while (pending < 0 && !stopping) Monitor.Wait(gate);
                if (pending < 0) return;
                index = pending;
                pending = -1;
                writing = index;
                version = pendingVersion;
                startedAt = pendingAt;
            }
            var outcome = Write(buffers[index].WrittenSpan, version, startedAt);
            lock (gate)
            {
                writing = -1;
                if (outcomeCount == MaxOutcomes)
                {
                    outcomeCount--;
                    Array.Copy(outcomes, 1, outcomes, 0, outcomeCount);
                }
                outcomes[outcomeCount++] = outcome;
                Monitor.PulseAll(gate);
            }
        }
    }

    Outcome Write(ReadOnlySpan<byte> bytes, long version, double startedAt)
    {
        try
        {
            // Only the holder of the folder's lock writes; a lock that could not be taken at open is tried again here.
            if (folderLock is null)
            {
                folderLock = files.TryLock(lockPath);
                if (folderLock is null) return new Outcome(Result.AnotherCopy, version, startedAt, null);
            }
            // A fresh temporary file, flushed, then renamed over: a crash leaves the old file or the new one, never half of one.
            // Whatever sits at the temporary name (a leftover, a planted link) is removed, never written through.
            files.Delete(tmp);
            files.WriteNew(tmp, bytes);
            files.Move(tmp, path, true);
            files.FlushDirectory(folder);
            Interlocked.Increment(ref landed);
            return new Outcome(Result.Landed, version, startedAt, null);
        }
        catch (Exception e)
        {
            return new Outcome(Result.Failed, version, startedAt, e);
        }
    }
}
