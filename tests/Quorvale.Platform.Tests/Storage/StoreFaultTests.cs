/*
 * Checks that a StoredSettings store keeps its values, reports trouble once and recovers when the
 * disk or the file fails it. FaultyFiles sits between the store and the real file system, throwing
 * or stalling on demand and counting what the store attempts. A test usually opens a store on its
 * own temporary folder, moves the hand-driven clock, and lets Tick pass snapshots to the writer
 * thread or Flush wait for them. Results are then read from the host's log lines, the player
 * notices, the counters and the file itself. WaitForWriter has to come before any check that
 * depends on a write started by Tick.
 */
using System.Text;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Storage;

/// <summary>Disk faults played in where a real disk cannot give them (CI runs as root, where nothing is read-only).</summary>
sealed class FaultyFiles : StoreFiles
{
    /// <summary>
    /// A null fault lets the call through to the real file system. They are looked at on each call,
    /// so a test can plant or lift one while the store is open.
    /// </summary>
    public Exception? createDirectoryFault, readFault, writeFault, lockFault;
    public int writes, attempts, folderFlushes;
    /// <summary>Runs on the writer thread as each write starts: a slow or a stalled disk.</summary>
    public Action? onWrite;

    public override void CreateDirectory(string path)
    {
        if (createDirectoryFault is not null) throw createDirectoryFault;
        base.CreateDirectory(path);
    }

    public override byte[] Read(string path, long limit) => readFault is not null ? throw readFault : base.Read(path, limit);

    public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        writes++;
        // Runs before the fault and before the real write, so a callback that blocks here holds
        // the write back with nothing of it on disk yet.
        onWrite?.Invoke();
        if (writeFault is not null) throw writeFault;
        base.WriteNew(path, bytes);
    }

    // Every write starts by clearing the temporary name, so this counts the attempts whatever fails after.
    public override void Delete(string path)
    {
        if (path.EndsWith(".tmp", StringComparison.Ordinal)) attempts++;
        base.Delete(path);
    }

    public override void FlushDirectory(string path)
    {
        folderFlushes++;
        base.FlushDirectory(path);
    }

    public override IDisposable? TryLock(string path) => lockFault is not null ? throw lockFault : base.TryLock(path);
}

[Collection("Engine")]
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so each one gets a folder name
    /// of its own. Nothing is created here: some tests need the folder to be absent, or a plain
    /// file in its place.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvale-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The store is not handed this host, yet its log lines turn up in the host's LogLines, which
    /// is where the tests look for them.
    /// </summary>
    readonly GameHost host = new();
    readonly FaultyFiles files = new();
    /// <summary>
    /// The store's clock in seconds, read through the delegate given in Open. It moves only when a
    /// test adds to it, so a minute of back-off passes without waiting.
    /// </summary>
    double now = 1000;
    // Waits on the writer thread are for a signal; this only bounds a hung disk.
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    string SettingsFile => Path.Combine(dir, StoredSettings.FileName);

    /// <summary>
    /// Opens through the fault layer and the test clock. StoredSettings.OpenFile(dir) is given
    /// neither, so planted exceptions do not touch stores opened that way.
    /// </summary>
    StoredSettings Open() => StoredSettings.Open(dir, files, () => now);

    public void Dispose()
    {
        host.Dispose();
        // The FolderIsFile case leaves a plain file at this path, so both kinds have to be cleared
        // away.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        else if (File.Exists(dir)) File.Delete(dir);
    }

    /// <summary>
    /// Takes the notices out of the store as it lists them, so a second call shows only what was
    /// added since the first.
    /// </summary>
    static List<string> Notices(StoredSettings s)
    {
        var list = new List<string>();
        while (s.TryTakeNotice(out var line)) list.Add(line);
        return list;
    }

    void WriteFile(string text) => WriteFile(Encoding.UTF8.GetBytes(text));

    void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(SettingsFile, bytes);
    }

    public enum WriteFault { FileIsFolder, TempIsFolder, DiskFull, ReadOnlyFolder }

    /// <summary>
    /// The first two faults are real obstacles on disk, a folder standing where the store wants its
    /// file or its temporary file. The other two are exceptions thrown from WriteNew.
    /// </summary>
    void Plant(WriteFault fault)
    {
        switch (fault)
        {
            case WriteFault.FileIsFolder: Directory.CreateDirectory(SettingsFile); break;
            case WriteFault.TempIsFolder: Directory.CreateDirectory(SettingsFile + ".tmp"); break;
            case WriteFault.DiskFull: files.writeFault = new IOException("No space left on device"); break;
            case WriteFault.ReadOnlyFolder: files.writeFault = new UnauthorizedAccessException("Read-only file system"); break;
        }
    }

    /// <summary>
    /// The obstacle folders are deleted without the recursive flag, which works only while they are
    /// empty.
    /// </summary>
    void Clear(WriteFault fault)
    {
        if (fault == WriteFault.FileIsFolder) Directory.Delete(SettingsFile);
        if (fault == WriteFault.TempIsFolder) Directory.Delete(SettingsFile + ".tmp");
        files.writeFault = null;
    }

    [Theory]
    [InlineData(WriteFault.FileIsFolder)]
    [InlineData(WriteFault.TempIsFolder)]
    [InlineData(WriteFault.DiskFull)]
    [InlineData(WriteFault.ReadOnlyFolder)]
    public void A_failing_write_keeps_the_values_logs_once_tells_the_player_once_and_retries_with_back_off(WriteFault fault)
    {
        Directory.CreateDirectory(dir);
        using var s = Open();
        // Planted after opening, so the store starts with a good folder and meets the trouble only
        // when it writes.
        Plant(fault);
        // Opening clears a leftover temporary file as well, which FaultyFiles would count as an
        // attempt.
        files.attempts = 0;
        s.SetInt("TotalScore", 900);
        // A minute of frames at 60 Hz, a value changing every frame, and a scene load now and then.
        for (int frame = 0; frame < 3600; frame++)
        {
            now += 1.0 / 60;
            s.SetInt("head", frame);
            s.Tick();
            // These frames take microseconds; a real one lasts long enough for the writer to answer by the next.
            Assert.True(s.WaitForWriter(Generous));
            // True at frames 0, 600, 1200, 1800, 2400 and 3000, which makes six flushes on top of
            // the timed retries.
            if (frame % 600 == 0) s.Flush();
        }
        Assert.Equal(900, s.GetInt("TotalScore"));
        Assert.False(s.CanSave);
        Assert.Single(host.LogLines, l => l.Contains("could not save"));
        Assert.Single(Notices(s));
        // Back-off: 1, 2, 4, 8, 16, 32 s apart, plus the scene loads' flushes.
        Assert.InRange(files.attempts, 7, 14);

        Clear(fault);
        // One second past the longest back-off, so a retry is due at the next Tick however many
        // failures came before.
        now += StoredSettings.MaxRetrySeconds + 1;
        s.Tick();
        // The writer's answer is reported at the next frame.
        Assert.True(s.WaitForWriter(Generous));
        s.Tick();
        Assert.True(s.CanSave);
        Assert.Contains(host.LogLines, l => l.Contains("can be written again"));
        // Closed before rereading so that the folder's lock is free and the last values are on
        // disk. The using statement disposes the store a second time at the end, which must do no
        // harm.
        s.Dispose();
        using var reread = StoredSettings.OpenFile(dir);
        Assert.Equal(900, reread.GetInt("TotalScore"));
        Assert.Equal(3599, reread.GetInt("head"));
    }

    public enum OpenFault { FolderIsFile, FolderCannotBeMade, FileUnreadable, NoHome, LockFileCannotBeMade }

    [Theory]
    [InlineData(OpenFault.FolderIsFile, false)]
    [InlineData(OpenFault.FolderCannotBeMade, false)]
    [InlineData(OpenFault.FileUnreadable, true)]
    [InlineData(OpenFault.NoHome, false)]
    [InlineData(OpenFault.LockFileCannotBeMade, true)]
    public void Opening_never_throws_and_says_once_when_progress_cannot_be_kept(OpenFault fault, bool fileThere)
    {
        // Leaves a good file holding 7. The store is closed at the end of this block, which writes
        // the value without a Flush and gives back the lock before the fault is planted.
        if (fileThere)
        {
            using var first = StoredSettings.OpenFile(dir);
            first.SetInt("levels", 7);
        }
        switch (fault)
        {
            case OpenFault.FolderIsFile: File.WriteAllText(dir, "not a folder"); break;
            case OpenFault.FolderCannotBeMade: files.createDirectoryFault = new UnauthorizedAccessException("Permission denied"); break;
            case OpenFault.FileUnreadable: files.readFault = new UnauthorizedAccessException("Permission denied"); break;
            case OpenFault.LockFileCannotBeMade: files.lockFault = new UnauthorizedAccessException("Read-only file system"); break;
        }
        // NoHome has no case in the switch above: its fault is the null folder passed here.
        using var s = fault == OpenFault.NoHome ? StoredSettings.Open(null, files, () => now) : Open();
        Assert.False(s.CanSave);
        Assert.Single(host.LogLines, l => l.StartsWith("settings: "));
        Assert.Single(Notices(s));
        s.SetInt("levels", 1);
        s.Flush();
        // Flush and a Tick five seconds later both give the store a reason to write or to complain
        // again; neither may happen.
        now += 5;
        s.Tick();
        Assert.Empty(Notices(s));
        // What could not be read is never written over; without the folder's lock nothing is written.
        Assert.Equal(0, files.writes);
        // Still 7 and not the 1 set above: the file from before the fault is untouched.
        if (fileThere) Assert.Contains("\"value\": 7", File.ReadAllText(SettingsFile));
        if (fault == OpenFault.FolderIsFile) Assert.Equal("not a folder", File.ReadAllText(dir));
    }

    [Theory]
    [InlineData(null, "", false)]
    [InlineData(null, "relative/home", false)]
    [InlineData(null, "/no/such/home/anywhere", false)]
    [InlineData(null, "/tmp", true)]
    [InlineData("/tmp/given", "", true)]
    public void Without_a_real_home_there_is_no_data_folder_rather_than_the_working_directory(string? option, string home, bool found)
    {
        // The lookup answers null for every name, so the outcome rests on the option and the home
        // path alone. An empty, relative or missing home gives null, while a given option is
        // enough without a home.
        var folder = StoredSettings.ResolveDataFolder(option, _ => null, home);
        Assert.Equal(found, folder is not null);
        if (folder is not null) Assert.True(Path.IsPathRooted(folder));
    }

    [Theory]
    [InlineData("{\"kind\":\"float\",\"value\":null}")]
    [InlineData("{\"kind\":\"int\",\"value\":\"12\"}")]
    [InlineData("{\"kind\":\"int\",\"value\":3.5}")]
    [InlineData("{\"kind\":\"int\",\"value\":1e308}")]
    [InlineData("{\"kind\":\"int\",\"value\":2147483648}")]
    [InlineData("{\"kind\":\"float\",\"value\":\"NaN\"}")]
    [InlineData("{\"kind\":\"float\",\"value\":\"1e50\"}")]
    [InlineData("{\"kind\":\"string\",\"value\":4}")]
    [InlineData("{\"kind\":\"int\"}")]
    [InlineData("17")]
    public void One_entry_of_the_wrong_kind_is_dropped_with_a_line_and_the_rest_is_kept(string badEntry)
    {
        // The bad entry stands between two good ones, so the test also shows that reading goes on
        // after it.
        WriteFile("{\"version\":1,\"values\":{\"TotalScore\":{\"kind\":\"int\",\"value\":4200},\"bad\":" + badEntry +
                  ",\"lookSensitivity\":{\"kind\":\"float\",\"value\":\"0.3\"}}}");
        using var s = Open();
        Assert.Equal(4200, s.GetInt("TotalScore"));
        Assert.Equal(0.3f, s.GetFloat("lookSensitivity"));
        Assert.False(s.HasKey("bad"));
        Assert.Single(host.LogLines, l => l.Contains("dropped 'bad'"));
        // That name is for a file refused as a whole; here only one entry was lost.
        Assert.Empty(Directory.GetFiles(dir, "settings.unreadable-*"));
        // The file as it was stays beside the repaired one.
        Assert.Single(Directory.GetFiles(dir, "settings.before-repair-*"));
        Assert.Single(Notices(s));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_reads_as_the_default_so_the_mouse_look_stays_finite(float bad)
    {
        var s = StoredSettings.InMemory();
        s.SetFloat(InputBindings.SensitivityKey, bad);
        // The stored value is passed over in favour of the caller's default, for the float and the
        // int reading alike, so the host built below gets a finite sensitivity.
        Assert.Equal(0.5f, s.GetFloat(InputBindings.SensitivityKey, 0.5f));
        Assert.Equal(-1, s.GetInt(InputBindings.SensitivityKey, -1));
        var h = new GameHost(new GameHostOptions { Settings = s });
        Assert.True(float.IsFinite(h.Input.Bindings.mouseSensitivity));
        h.Dispose();
    }

    /// <summary>
    /// 3e9 is above int.MaxValue (2147483647) and is held there, and −3e9 likewise at the lower
    /// end. 2.9 loses its fraction and reads as 2, not 3.
    /// </summary>
    [Theory]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(2.9f, 2)]
    public void A_float_read_as_an_int_stays_in_range(float stored, int read)
    {
        var s = StoredSettings.InMemory();
        s.SetFloat("levels", stored);
        Assert.Equal(read, s.GetInt("levels"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        var text = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"levels\":{\"kind\":\"int\",\"value\":12}}}");
        WriteFile([0xEF, 0xBB, 0xBF, .. text]);
        using var s = Open();
        Assert.Equal(12, s.GetInt("levels"));
        Assert.Empty(Notices(s));
    }

    [Fact]
    public void A_huge_file_is_refused_with_a_clear_line_and_kept_aside()
    {
        Directory.CreateDirectory(dir);
        // Setting the length gives a 100 MB file without writing any content. The handle is closed
        // before the store opens, as the store has to move the file aside.
        using (var fs = File.Create(SettingsFile)) fs.SetLength(100L * 1024 * 1024);
        using var s = Open();
        Assert.Empty(s.Keys);
        Assert.Single(host.LogLines, l => l.Contains("larger than") && l.Contains("kept it as"));
        Assert.Single(Directory.GetFiles(dir, "settings.unreadable-*"));
        Assert.Single(Notices(s));
        s.SetInt("levels", 1);
        s.Flush();
        // With the refused file moved out of the way, a new one can be written without destroying
        // it.
        Assert.True(s.CanSave);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_runs_without_saving()
    {
        // Stays open through most of the test and so holds the folder's lock. The copies opened
        // meanwhile are in the same process and must be turned away all the same.
        using var first = StoredSettings.OpenFile(dir);
        first.SetInt("levels", 5);
        first.Flush();
        using (var second = StoredSettings.OpenFile(dir))
        {
            Assert.Equal(5, second.GetInt("levels"));
            Assert.False(second.CanSave);
            Assert.Contains(host.LogLines, l => l.Contains("another copy"));
            Assert.Single(Notices(second));
            second.SetInt("levels", 1);
            second.Flush();
        }
        // Even a file it cannot read is left where it is for the copy that owns the folder.
        File.WriteAllText(SettingsFile, "{ torn");
        using (var third = StoredSettings.OpenFile(dir))
            Assert.Empty(Directory.GetFiles(dir, "settings.unreadable-*"));
        // The owner writes its whole set of values from memory over the torn file, which is why
        // levels reads 5 again at the end.
        first.SetInt("TotalScore", 10);
        first.Flush();
        first.Dispose();
        using var after = StoredSettings.OpenFile(dir);
        Assert.True(after.CanSave);
        Assert.Equal(5, after.GetInt("levels"));
        Assert.Equal(10, after.GetInt("TotalScore"));
    }

    [Fact]
    public void The_folder_lock_is_an_OS_lock_that_a_kill_9_of_its_holder_releases()
    {
        // util-linux flock(1) takes the same kind of lock from another process; -o keeps it out of the child.
        const string flock = "/usr/bin/flock";
        if (!OperatingSystem.IsLinux() || !File.Exists(flock)) return;
        Directory.CreateDirectory(dir);
        var lockFile = Path.Combine(dir, StoredSettings.LockFileName);
        // The sleep keeps the lock held for up to 30 s, longer than the 10 s the loop below allows
        // for noticing it.
        using var holder = System.Diagnostics.Process.Start(flock, ["-o", lockFile, "sleep", "30"]);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                // A probe that comes before the other process takes the lock itself. It is closed
                // at the end of each pass, so flock, which waits its turn, can get in during the
                // sleep.
                using var probe = StoredSettings.OpenFile(dir);
                if (!probe.CanSave) break;
                Assert.True(DateTime.UtcNow < deadline, "the other process never took the lock");
                Thread.Sleep(20);
            }
            Assert.Contains(host.LogLines, l => l.Contains("another copy"));
        }
        finally
        {
            // The whole tree is killed so that the sleep started by flock does not stay behind.
            // Waiting for the exit makes sure the lock is gone before the folder is opened again.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        using var after = StoredSettings.OpenFile(dir);
        Assert.True(after.CanSave);
        after.SetInt("levels", 2);
        after.Flush();
        Assert.Equal(1, after.WriteCount);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through_and_leftovers_go_at_start()
    {
        Directory.CreateDirectory(dir);
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(SettingsFile + ".tmp", victim);
        using (var s = Open())
        {
            // The link's target exists, so File.Exists would be true through a link still in
            // place: opening has removed it.
            Assert.False(File.Exists(SettingsFile + ".tmp"));
            // Planted again behind the open store's back, so that the write itself meets the link
            // and not only the clean-up at start.
            File.CreateSymbolicLink(SettingsFile + ".tmp", victim);
            s.SetInt("levels", 3);
            s.Flush();
            Assert.Equal(1, s.WriteCount);
            // The rename itself is made durable too.
            Assert.Equal(1, files.folderFlushes);
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The settings file must be a real file; had the link been renamed into place, it would
        // have a target.
        Assert.False(new FileInfo(SettingsFile).LinkTarget is not null);
        using var back = Open();
        Assert.Equal(3, back.GetInt("levels"));
    }

    [Fact]
    public void The_write_limit_counts_real_time_not_the_capped_game_clock()
    {
        var store = Open();
        var h = new GameHost(new GameHostOptions { Settings = store });
        h.RegisterScene("A", _ => { });
        h.LoadScene("A");
        // Taken after the scene load, so any write the load caused is not counted.
        int before = store.WriteCount;
        // Half-second frames: the game clock counts 0.1 s each, real time 0.5 s.
        for (int i = 0; i < 10; i++)
        {
            now += 0.5;
            store.SetInt("a", i);
            h.Step(1, 0.5f);
            // A half-second frame is time enough for a write to land; without the wait the newest snapshot would replace the waiting one.
            Assert.True(store.WaitForWriter(Generous));
        }
        // Ten frames are 5 s of real time, which at one write a second gives 4 or 5. The capped
        // game clock would have counted 10 × 0.1 = 1 s and allowed about one.
        Assert.InRange(store.WriteCount - before, 4, 5);
        h.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// Counts only what the calling thread allocates, so the writer thread's work is left out. The
    /// time is passed to Tick directly rather than read from the clock delegate.
    /// </summary>
    long AllocatedByTick(StoredSettings s, double at)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Tick(at);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Writes_in_play_cost_the_frame_no_allocation_and_a_busy_writer_keeps_only_the_newest_snapshot()
    {
        using var s = Open();
        for (int i = 0; i < 30; i++) s.SetInt("level" + i + "stars", i);
        s.SetString("LastRewardTime", "2026-12-23T10:00:00.0000000Z");
        s.Flush();
        using var started = new SemaphoreSlim(0);
        using var disk = new SemaphoreSlim(0);
        // One semaphore tells the test that a write has begun, the other holds that write until
        // the test lets it go.
        files.onWrite = () => { started.Release(); disk.Wait(Generous); };

        // The first round makes the thread, the second buffer and the JSON writer; the second is play as it goes on.
        for (int round = 0; round < 2; round++)
        {
            int landed = s.WriteCount;
            long bytes = 0;
            s.SetFloat("health", 90f - round);
            bytes += AllocatedByTick(s, now += 1);
            Assert.True(started.Wait(Generous));
            // The disk is stuck on that write: the next snapshot waits, and the one after replaces it.
            s.SetFloat("health", 80f - round);
            bytes += AllocatedByTick(s, now += 1);
            s.SetFloat("health", 70.1f - round);
            bytes += AllocatedByTick(s, now += 1);
            // One release for the write that is stuck and one for the newest snapshot waiting
            // behind it. The snapshot with 80 was replaced and needs none.
            disk.Release(2);
            Assert.True(s.WaitForWriter(Generous));
            // The newest snapshot's write started too; the one it replaced never did.
            Assert.True(started.Wait(0));
            Assert.False(started.Wait(0));
            // The frame that takes in the writer's answer is measured too.
            bytes += AllocatedByTick(s, now += 1);
            Assert.Equal(landed + 2, s.WriteCount);
            if (round == 1) Assert.Equal(0, bytes);
        }
        // The second round's last value, 70.1 − 1, has reached the file.
        Assert.Contains("\"value\": \"69.1\"", File.ReadAllText(SettingsFile));
        Assert.True(s.CanSave);
    }

    [Fact]
    public void Flush_returns_with_the_file_on_disk_even_while_the_writer_is_busy()
    {
        using var s = Open();
        using var started = new SemaphoreSlim(0);
        // A slow disk: if Flush did not wait, the file would not be there yet.
        files.onWrite = () => { started.Release(); Thread.Sleep(150); };
        s.SetInt("levels", 4);
        s.Tick(now += 1);
        // Waits until the first write is under way, so that the Flush below meets a busy writer
        // and has to see both writes through.
        Assert.True(started.Wait(Generous));
        s.SetInt("TotalScore", 1200);
        s.Flush();
        // The first write carried only levels, the second levels and TotalScore, so the file ends
        // up with both.
        Assert.Equal(2, s.WriteCount);
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        var text = File.ReadAllText(SettingsFile);
        Assert.Contains("\"levels\"", text);
        Assert.Contains("\"value\": 1200", text);
    }

    [Fact]
    public void A_failure_on_the_writer_thread_is_told_on_the_main_thread_at_the_next_frame_once()
    {
        Directory.CreateDirectory(dir);
        using var s = Open();
        files.writeFault = new IOException("No space left on device");
        s.SetInt("levels", 4);
        s.Tick(now += 1);
        Assert.True(s.WaitForWriter(Generous));
        // The writer thread says nothing itself; the frame after it answered does.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("could not save"));
        // Ten seconds of frames leave room for several retries that fail in the same way, and
        // still only one line and one notice may come of it.
        for (int frame = 0; frame < 600; frame++)
        {
            s.SetInt("head", frame);
            s.Tick(now += 1.0 / 60);
            Assert.True(s.WaitForWriter(Generous));
        }
        Assert.False(s.CanSave);
        Assert.Single(host.LogLines, l => l.Contains("could not save") && l.Contains("No space left"));
        Assert.Single(Notices(s));
        Assert.Equal(4, s.GetInt("levels"));
    }

    [Fact]
    public void A_disk_that_never_answers_holds_a_scene_load_or_quit_only_for_the_time_limit()
    {
        // Not a using declaration, because the store is disposed by hand while its write is still
        // stuck and looked at again afterwards.
        var s = Open();
        s.flushTimeout = TimeSpan.FromMilliseconds(100);
        using var disk = new SemaphoreSlim(0);
        files.onWrite = () => disk.Wait(Generous);
        s.SetInt("levels", 4);
        // The write of 4 is held by the semaphore, so this returns after the 100 ms limit. The
        // next Flush and the Dispose meet the same stuck write, yet the log gets one line for all
        // three.
        s.Flush();
        s.SetInt("levels", 5);
        s.Flush();
        s.Dispose();
        Assert.Single(host.LogLines, l => l.Contains("still being written"));
        Assert.Equal(0, s.WriteCount);
        // When the disk answers, the newest snapshot lands after all.
        disk.Release(2);
        Assert.True(s.WaitForWriter(Generous));
        Assert.Equal(2, s.WriteCount);
        Assert.Contains("\"value\": 5", File.ReadAllText(SettingsFile));
        s.Dispose();
    }
}
