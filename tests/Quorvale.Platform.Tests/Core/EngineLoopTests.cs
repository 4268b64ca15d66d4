/*
 * Checks the order in which a GameHost calls its behaviours, and how coroutines, delayed calls,
 * destruction, scene loads, lookups and instantiation fit into that order. Nested behaviours
 * append a line to one static log as their callbacks run, and tests compare its content or
 * sequence. NewHost empties the log, registers a "Test" scene from the given builder plus an empty
 * "Other", and loads "Test". Tests then step the host by frames or run it for a span of time,
 * often clearing the log first to drop the load's own entries.
 */
using System.Collections;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Core;

/// <summary>
/// xUnit runs tests of one collection one after another. The static log, Time and Rng are shared,
/// so parallel runs would mix their entries and settings.
/// </summary>
[Collection("Engine")]
public class EngineLoopTests
{
    static readonly List<string> log = new();

    /// <summary>
    /// Awake and OnEnable also print setByBuilder, which shows whether fields were assigned before
    /// set-up ran. A null value prints as nothing, giving "first.Awake()".
    /// </summary>
    sealed class Recorder : GameBehaviour
    {
        public string id = "";
        public string? setByBuilder;
        public override void Awake() => log.Add($"{id}.Awake({setByBuilder})");
        public override void OnEnable() => log.Add($"{id}.OnEnable({setByBuilder})");
        public override void OnDisable() => log.Add($"{id}.OnDisable");
        public override void Start() => log.Add($"{id}.Start");
        public override void FixedUpdate() => log.Add($"{id}.FixedUpdate");
        public override void Update() => log.Add($"{id}.Update");
        public override void LateUpdate() => log.Add($"{id}.LateUpdate");
        public override void OnDestroy() => log.Add($"{id}.OnDestroy");
    }

    sealed class Sequencer : GameBehaviour
    {
        public override void Start()
        {
            // The routine runs to its first yield inside this call, so "routine.first" is logged
            // before the frame's Update.
            StartCoroutine(Frame());
            // A delay of 0 still does not call at once: the method runs later in the same frame,
            // between Update and LateUpdate.
            Invoke(nameof(Delayed), 0f);
        }

        IEnumerator Frame()
        {
            log.Add("routine.first");
            // Resumes in the next frame, after Update and before LateUpdate.
            yield return null;
            log.Add("routine.resumed");
        }

        void Delayed() => log.Add("invoke");
        public override void Update() => log.Add("seq.Update");
        public override void LateUpdate() => log.Add("seq.LateUpdate");
    }

    static GameHost NewHost(Action<Scene> build)
    {
        // Cleared before the load, so what Awake and OnEnable log while the scene is built stays
        // for the test to read.
        log.Clear();
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Test", build);
        host.RegisterScene("Other", _ => { });
        host.LoadScene("Test");
        return host;
    }

    [Fact]
    public void A_frame_runs_starts_fixed_steps_updates_routines_delayed_calls_and_late_updates_in_order()
    {
        var host = NewHost(_ => new GameObject("s").AddComponent<Sequencer>());
        log.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "routine.first", "seq.Update", "invoke", "seq.LateUpdate" }, log);
        log.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "seq.Update", "routine.resumed", "seq.LateUpdate" }, log);
    }

    [Fact]
    public void Builders_defer_set_up_until_every_field_is_set_and_keep_the_order_components_were_added()
    {
        var host = NewHost(_ =>
        {
            var go = new GameObject("a");
            go.AddComponent<Recorder>().id = "first";
            var second = go.AddComponent<Recorder>();
            second.id = "second";
            second.setByBuilder = "field";
            new GameObject("b").AddComponent<Recorder>().id = "other";
            log.Add("builder done");
        });
        // Each component gets Awake and OnEnable as a pair before the next one is touched, rather
        // than every Awake running first.
        Assert.Equal(new[]
        {
            "builder done",
            "first.Awake()", "first.OnEnable()",
            "second.Awake(field)", "second.OnEnable(field)",
            "other.Awake()", "other.OnEnable()",
        }, log);
    }

    [Fact]
    public void Start_runs_once_before_the_first_fixed_step_and_update()
    {
        var host = NewHost(_ => new GameObject("a").AddComponent<Recorder>().id = "r");
        log.Clear();
        host.Step(3, 0.02f);
        Assert.Equal("r.Start", log[0]);
        // One frame of 0.02 s is enough for a fixed step, so its place between Start and Update
        // shows in the very first frame.
        Assert.Equal("r.FixedUpdate", log[1]);
        Assert.Single(log, "r.Start");
        Assert.Equal(3, log.Count(l => l == "r.Update"));
    }

    [Fact]
    public void Outside_a_builder_AddComponent_sets_up_at_once_and_Start_waits_for_the_next_frame_step()
    {
        var host = NewHost(_ => { });
        var r = new GameObject("late").AddComponent<Recorder>();
        // The id is still empty here because both callbacks ran inside AddComponent, before the
        // caller could assign it. Start runs in the later step and so sees "late".
        Assert.Equal(new[] { ".Awake()", ".OnEnable()" }, log);
        r.id = "late";
        host.Step();
        Assert.Contains("late.Start", log);
    }

    sealed class RoutineOwner : GameBehaviour
    {
        public int steps;
        public bool otherDone;
        public IEnumerator Count()
        {
            // Never ends by itself, so steps counts how often the routine was entered or resumed,
            // until something stops it.
            while (true) { steps++; yield return null; }
        }

        public IEnumerator Short()
        {
            yield return new WaitForSeconds(0.5f);
            otherDone = true;
        }

        public IEnumerator WaitsForOther(Coroutine other)
        {
            yield return other;
            // Printing the flag proves that the other routine had run its last statement before
            // this one resumed.
            log.Add($"after other: {otherDone}");
        }

        public IEnumerator Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            log.Add("seconds elapsed");
        }

        /// <summary>
        /// Reached by name through Invoke, so renaming it breaks the string "Ping" in the tests
        /// without a compile error.
        /// </summary>
        void Ping() => log.Add("ping");
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_stops_by_name_or_on_disable()
    {
        RoutineOwner o = null!;
        var host = NewHost(_ => o = new GameObject("o").AddComponent<RoutineOwner>());
        o.StartCoroutine("Count");
        // The count is 1 at once, then 3 after two frames, and stays there once stopped by name.
        // The second routine adds its immediate step, making 4, and disabling the component ends
        // it before another.
        Assert.Equal(1, o.steps);
        host.Step(2);
        Assert.Equal(3, o.steps);
        o.StopCoroutine("Count");
        host.Step(2);
        Assert.Equal(3, o.steps);

        o.StartCoroutine(o.Count());
        o.enabled = false;
        host.Step(2);
        Assert.Equal(4, o.steps);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_when_that_one_ends()
    {
        RoutineOwner o = null!;
        var host = NewHost(_ => o = new GameObject("o").AddComponent<RoutineOwner>());
        var shortOne = o.StartCoroutine(o.Short());
        o.StartCoroutine(o.WaitsForOther(shortOne));
        // The awaited routine needs 0.5 s: at 0.4 s nothing may have resumed, and at 0.6 s in
        // total both have finished.
        host.RunFor(0.4f);
        Assert.DoesNotContain(log, l => l.StartsWith("after other"));
        host.RunFor(0.2f);
        Assert.Contains("after other: True", log);
    }

    [Fact]
    public void Time_scale_zero_holds_seconds_waits_delayed_calls_and_fixed_steps_but_not_updates()
    {
        RoutineOwner o = null!;
        Recorder r = null!;
        var host = NewHost(_ =>
        {
            o = new GameObject("o").AddComponent<RoutineOwner>();
            r = new GameObject("r").AddComponent<Recorder>();
            r.id = "r";
        });
        o.StartCoroutine(o.Seconds(1f));
        o.Invoke("Ping", 1f);
        Time.timeScale = 0f;
        log.Clear();
        // These 3 s would be ample for both 1 s timers if they ran on unscaled time. Update still
        // runs, with a deltaTime of 0.
        host.RunFor(3f);
        Assert.DoesNotContain("seconds elapsed", log);
        Assert.DoesNotContain("ping", log);
        Assert.DoesNotContain("r.FixedUpdate", log);
        Assert.Contains("r.Update", log);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 1f;
        // None of the stopped time counted, so the full 1 s is still to wait; the extra 0.05 s
        // leaves room for frame rounding.
        host.RunFor(1.05f);
        Assert.Contains("seconds elapsed", log);
        Assert.Contains("ping", log);
    }

    [Fact]
    public void Activation_changes_of_a_parent_reach_the_components_of_its_children()
    {
        GameObject parent = null!;
        var host = NewHost(_ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform, false);
            child.AddComponent<Recorder>().id = "c";
        });
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(parent.transform.GetChild(0).gameObject.activeInHierarchy);
        // The child's own flag is untouched; just its state in the hierarchy changes. That is why
        // reactivating the parent brings it back, with OnEnable and no second Awake.
        Assert.True(parent.transform.GetChild(0).gameObject.activeSelf);
        log.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable()" }, log);
    }

    [Fact]
    public void An_object_inactive_from_the_start_wakes_when_first_activated()
    {
        GameObject level = null!;
        var host = NewHost(_ =>
        {
            level = new GameObject("Level 2");
            new GameObject("enemy").transform.SetParent(level.transform, false);
            level.transform.GetChild(0).gameObject.AddComponent<Recorder>().id = "e";
            // Switched off before the builder returns, so the deferred set-up passes the child
            // over and the log stays empty. The first activation then runs Awake and OnEnable at
            // once, and Start waits for a frame.
            level.SetActive(false);
        });
        Assert.Empty(log);
        level.SetActive(true);
        Assert.Equal(new[] { "e.Awake()", "e.OnEnable()" }, log);
        host.Step();
        Assert.Contains("e.Start", log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        GameObject go = null!;
        var host = NewHost(_ => { go = new GameObject("victim"); go.AddComponent<Recorder>().id = "v"; });
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        // Until the frame ends the object is still alive and can be found by name.
        Assert.NotNull(GameObject.Find("victim"));
        host.Step();
        Assert.True(go.IsDestroyed);
        // The reference itself is not null, since the line above just read a property through it.
        // The comparison goes through the engine's own equality, which treats a destroyed object
        // as null.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("victim"));
        Assert.Contains("v.OnDestroy", log);

        var later = new GameObject("later");
        // With a delay the object outlives 0.4 s and is gone by 0.6 s.
        GameObject.Destroy(later, 0.5f);
        host.RunFor(0.4f);
        Assert.False(later.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(later.IsDestroyed);
    }

    static int survivingStatic;

    [Fact]
    public void A_scene_load_drops_the_old_objects_and_their_delayed_calls_but_keeps_statics_and_persistent_objects()
    {
        RoutineOwner o = null!;
        GameObject keeper = null!;
        var host = NewHost(_ =>
        {
            o = new GameObject("o").AddComponent<RoutineOwner>();
            keeper = new GameObject("keeper");
            GameObject.DontDestroyOnLoad(keeper);
        });
        survivingStatic = 7;
        o.Invoke("Ping", 0.1f);
        host.LoadScene("Other");
        // Well past the 0.1 s delay, so the call would have fired had it survived the load.
        host.RunFor(0.5f);
        Assert.DoesNotContain("ping", log);
        Assert.True(o.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(7, survivingStatic);
        Assert.Equal("Other", host.ActiveSceneName);
    }

    /// <summary>
    /// SceneManager.LoadScene just queues the load when called from Update. The rest of that Update
    /// still runs, as its log line shows, and the new scene is active by the time Step returns.
    /// </summary>
    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var host = NewHost(_ => new GameObject("Loader").AddComponent<LoadOnUpdate>());
        host.Step();
        Assert.Equal("Other", host.ActiveSceneName);
        Assert.Contains("update after load request", log);
    }

    sealed class LoadOnUpdate : GameBehaviour
    {
        public override void Update()
        {
            SceneManager.LoadScene("Other");
            log.Add("update after load request");
        }
    }

    [Fact]
    public void Lookups_by_name_and_tag_follow_renames_retags_and_activation()
    {
        var host = NewHost(_ => { });
        var a = new GameObject("Alpha") { tag = "Enemy" };
        var b = new GameObject("Beta") { tag = "Enemy" };
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        b.SetActive(false);
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        a.name = "Gamma";
        Assert.Null(GameObject.Find("Alpha"));
        Assert.Same(a, GameObject.Find("Gamma"));
        a.tag = "Player";
        Assert.Same(a, GameObject.FindWithTag("Player"));
        // The inactive object still carries the Enemy tag, but tag lookups skip inactive objects,
        // so nothing is found.
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }

    sealed class Receiver : GameBehaviour
    {
        public float got;
        public int pings;
        public void Die() => pings++;
        public void ApplyDamage(float d) => got += d;
    }

    /// <summary>
    /// The Recorder has neither method and must be passed over without an error. Methods are
    /// matched by name, with one optional argument.
    /// </summary>
    [Fact]
    public void SendMessage_calls_the_operation_on_every_component_that_has_it()
    {
        var host = NewHost(_ => { });
        var go = new GameObject("p");
        var r1 = go.AddComponent<Receiver>();
        var r2 = go.AddComponent<Receiver>();
        go.AddComponent<Recorder>();
        go.SendMessage("Die");
        go.SendMessage("ApplyDamage", 12.5f);
        Assert.Equal(1, r1.pings);
        Assert.Equal(1, r2.pings);
        Assert.Equal(12.5f, r2.got);
    }

    /// <summary>
    /// The component is set up after the factory and the configure callback have both run. If
    /// set-up ran inside AddComponent, as it does for a plain new object, the log would show an
    /// empty id and no "spawned".
    /// </summary>
    [Fact]
    public void Instantiate_runs_configure_before_the_copy_sets_itself_up()
    {
        var host = NewHost(_ => { });
        var prefab = new Prefab("thing", () =>
        {
            var g = new GameObject("thing");
            g.AddComponent<Recorder>().id = "copy";
            return g;
        });
        log.Clear();
        var copy = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity,
            g => g.GetComponent<Recorder>()!.setByBuilder = "spawned");
        Assert.Equal(new[] { "copy.Awake(spawned)", "copy.OnEnable(spawned)" }, log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.position);
    }

    [Fact]
    public void Seeded_hosts_give_the_same_random_numbers()
    {
        var h1 = new GameHost(new GameHostOptions { Seed = 42 });
        // Rng is static and reseeded by each host, so these draws must be finished before the
        // second host is made.
        var a = new[] { Rng.Range(0, 100), Rng.Range(0, 100), Rng.Range(0, 100) };
        var h2 = new GameHost(new GameHostOptions { Seed = 42 });
        var b = new[] { Rng.Range(0, 100), Rng.Range(0, 100), Rng.Range(0, 100) };
        Assert.Equal(a, b);
        for (int i = 0; i < 1000; i++)
        {
            float f = Rng.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            // The integer range leaves out its upper bound, so Range(5, 8) gives 5, 6 or 7.
            Assert.InRange(Rng.Range(5, 8), 5, 7);
        }
    }
}
