/*
 * Checks that restarting kept enumerators costs no memory and that coroutine handles report their
 * run correctly. Steps turns a list of delegates into a resettable enumerator, so a test can
 * rewind one object instead of making a new iterator. Each test registers and loads a scene in its
 * own GameHost, starts Steps on a component, steps the frames and then reads counters, handles or
 * allocated bytes. The order Reset, then StartCoroutine matters throughout, because a Steps that
 * has run to its end has nothing left to yield.
 */
using System.Collections;

namespace Quorvale.Platform.Tests.Core;

/// <summary>Dozens of soldiers restarting cached routines and delayed calls leave no garbage, and handles stay truthful.</summary>
[Collection("Engine")]
public class RoutineReuseTests
{
    /// <summary>A routine a component keeps and resets, as a soldier's Shoot() would return it.</summary>
    sealed class Steps(params Func<object?>[] steps) : IEnumerator
    {
        /// <summary>
        /// Index of the step to run next. It moves on before the step is called, so a step that
        /// throws is not run again by the next MoveNext.
        /// </summary>
        int next;
        public object? Current { get; private set; }
        public bool MoveNext()
        {
            // Past the last step this keeps returning false, and Current keeps the last yielded
            // value, until Reset rewinds the index.
            if (next >= steps.Length) return false;
            Current = steps[next++]();
            return true;
        }
        public void Reset() => next = 0;
    }

    sealed class Soldier : GameBehaviour
    {
        /// <summary>
        /// The phase shifts the soldier's cycle, so the squad's restarts, cancels and stops are
        /// spread over different frames. The other four only count up and are compared before and
        /// after the measured run.
        /// </summary>
        public int phase, shots, aims, reloads, waited;
        public readonly WaitForSeconds pause = new(0.05f);
        Steps burst = null!, aim = null!, watch = null!;
        Coroutine? shooting;
        int frame;

        /// <summary>
        /// Builds the three enumerators and their delegates once, so the later restarts in Update
        /// have nothing to create.
        /// </summary>
        public override void Awake()
        {
            aim = new Steps(() => { aims++; return null; }, () => null);
            // Fires, waits a settable pause, runs the nested aim routine, fires again.
            burst = new Steps(() => { shots++; return pause; }, () => { aim.Reset(); return aim; }, () => { shots++; return null; });
            // Waits for the burst under way, then counts.
            watch = new Steps(() => shooting, () => { waited++; return null; });
        }

        public override void Update()
        {
            // With phase 0 bursts start on frames 9, 18, 27 and so on; reloads are asked for on
            // frames 5, 14 and 23, and a cancel falls on frame 6, one frame after a request.
            // Frames 48 and 93 stop a burst three frames after its start.
            frame++;
            if ((frame + phase) % 9 == 0)
            {
                // The one wait object is changed before each burst. A soldier's bursts are nine
                // frames apart, so frame % 3 stays the same for it: phase 0 gets 0.03 s, phase 1
                // (frames 8, 17) 0.05 s and phase 2 (frames 7, 16) 0.04 s.
                pause.seconds = 0.03f + 0.01f * (frame % 3);
                burst.Reset();
                shooting = StartCoroutine(burst);
                watch.Reset();
                StartCoroutine(watch);
            }
            if ((frame + phase) % 9 == 5) Invoke(nameof(Reload), 0.02f);
            if ((frame + phase) % 27 == 6) CancelInvoke();
            if ((frame + phase) % 45 == 3 && shooting is not null) StopCoroutine(shooting);
        }

        void Reload() => reloads++;
    }

    [Fact]
    public void Forty_soldiers_restarting_cached_routines_and_delayed_calls_allocate_nothing()
    {
        var soldiers = new List<Soldier>();
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Squad", _ =>
        {
            for (int i = 0; i < 40; i++)
            {
                var s = new GameObject("Soldier" + i).AddComponent<Soldier>();
                // Only Update reads the phase, so it can be set after the component has been
                // added.
                s.phase = i;
                soldiers.Add(s);
            }
        });
        host.LoadScene("Squad");
        // Warm-up: several full cycles pass before measuring, so first-use allocations fall
        // outside the measured part.
        host.Step(120);
        // Taken before the first reading, because the query and its array allocate.
        var counts = soldiers.Select(s => (s.shots, s.aims, s.reloads, s.waited)).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // And the routines did run: bursts, nested aims, waits on the burst, delayed reloads.
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            // 600 frames hold at least 66 burst starts, so about 132 shots if none is cut short.
            // The limit of 80 leaves room for the stopped bursts; the limits below are loose in
            // the same way.
            Assert.True(s.shots - counts[i].shots > 80, $"{i}: {s.shots - counts[i].shots} shots");
            Assert.True(s.aims - counts[i].aims > 40, $"{i}: aims");
            Assert.True(s.waited - counts[i].waited > 40, $"{i}: waits");
            Assert.True(s.reloads - counts[i].reloads > 20, $"{i}: reloads");
        }
    }

    sealed class Host : GameBehaviour { }

    [Fact]
    public void A_restarted_enumerator_reuses_its_finished_handle_unless_someone_waits_on_it()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("S", _ => new GameObject("h").AddComponent<Host>());
        host.LoadScene("S");
        var h = GameObject.FindObjectOfType<Host>()!;
        int runs = 0;
        // One step only, so a run ends at the MoveNext after it and runs counts the restarts.
        var once = new Steps(() => { runs++; return null; });

        var first = h.StartCoroutine(once);
        host.Step(2);
        Assert.True(first.isDone);
        once.Reset();
        var second = h.StartCoroutine(once);
        // Both variables are one object, so the old handle, which said done a moment ago, reports
        // the new run from here on.
        Assert.Same(first, second);
        Assert.False(second.isDone);
        host.Step(2);
        Assert.True(second.isDone);
        Assert.Equal(2, runs);

        // A routine still waiting on the finished handle keeps it: the new run gets a handle of its own.
        var waiter = new Steps(() => null, () => second, () => null);
        var w = h.StartCoroutine(waiter);
        once.Reset();
        var slow = new Steps(() => { runs++; return new WaitForSeconds(1f); });
        var blocker = h.StartCoroutine(slow);
        // Makes x depend on the blocker's handle while the blocker sits in its one second wait.
        var waitOnBlocker = new Steps(() => blocker);
        var x = h.StartCoroutine(waitOnBlocker);
        host.Step(3);
        Assert.False(blocker.isDone);
        Assert.False(x.isDone);
        // Started without Reset: the only step of slow is used up, so this run has nothing to do.
        // What counts is that it gets another handle, since x still waits on the blocker's.
        var third = h.StartCoroutine(slow);
        Assert.NotSame(blocker, third);
        host.RunFor(1.1f);
        Assert.True(blocker.isDone && x.isDone && w.isDone);

        // A stopped handle is reused just as well.
        slow.Reset();
        var fourth = h.StartCoroutine(slow);
        h.StopCoroutine(fourth);
        slow.Reset();
        // The same handle must also lose its stopped state, which the next line checks.
        Assert.Same(fourth, h.StartCoroutine(slow));
        Assert.False(fourth.isDone);
    }

    [Fact]
    public void A_kept_wait_is_read_when_yielded()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("S", _ => new GameObject("h").AddComponent<Host>());
        host.LoadScene("S");
        var h = GameObject.FindObjectOfType<Host>()!;
        var wait = new WaitForSeconds(10f);
        var realtime = new WaitForSecondsRealtime(10f);
        var log = new List<float>();
        var r = new Steps(() => wait, () => { log.Add(Time.time); return realtime; }, () => { log.Add(Time.time); return null; });
        // Both waits were made with 10 s and are shortened before the start. Had the length been
        // fixed at construction, the one second run below would log nothing; read at the yield,
        // the two waits end at about 0.5 s and 0.75 s.
        wait.seconds = 0.5f;
        realtime.seconds = 0.25f;
        h.StartCoroutine(r);
        host.RunFor(1f);
        Assert.Equal(2, log.Count);
        Assert.InRange(log[0], 0.5f, 0.55f);
        Assert.InRange(log[1] - log[0], 0.24f, 0.3f);
    }

    [Fact]
    public void Prepared_routines_start_for_the_first_time_without_allocating_and_stay_ready()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("S", _ => new GameObject("h").AddComponent<Host>());
        host.LoadScene("S");
        var h = GameObject.FindObjectOfType<Host>()!;
        int runs = 0;
        var kept = new Steps[6];
        for (int i = 0; i < kept.Length; i++)
        {
            kept[i] = new Steps(() => { runs++; return null; });
            h.PrepareRoutine(kept[i]);
            h.PrepareRoutine(kept[i]); // twice is once
        }
        // Routines that come and go on the same component do not push the prepared handles out.
        for (int i = 0; i < 10; i++) h.StartCoroutine(new Steps(() => null));
        host.Step(3);

        // Allocated before the first reading so that the array itself is not counted.
        var handles = new Coroutine[kept.Length];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < kept.Length; i++) handles[i] = h.StartCoroutine(kept[i]);
        host.Step(3);
        // The second round needs Reset first. Six routines run twice, which gives the 12 runs
        // asserted below.
        for (int i = 0; i < kept.Length; i++) { kept[i].Reset(); h.StartCoroutine(kept[i]); }
        host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(12, runs);
        Assert.All(handles, c => Assert.True(c.isDone));
    }
}
