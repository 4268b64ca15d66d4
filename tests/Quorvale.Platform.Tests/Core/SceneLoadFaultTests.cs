// Scene loads that collide with the hooks of the scene going or coming, failures the frame must survive,
// and a clock that keeps going on long uptime.
using System.Collections;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Core;

/// <summary>
/// The tests share one pattern: Host registers scene A as the one going, B as the one coming and C
/// as the one asked for from a hook. A scene is loaded, something goes wrong or asks for more work
/// in the middle, and the asserts look at what the host holds and logs afterwards. The static
/// throwIn is shared state, which is one reason these tests must not run in parallel.
/// </summary>
[Collection("Engine")]
public class SceneLoadFaultTests
{
    /// <summary>
    /// Awake has the value zero, so a LoadsFromHook whose field has not been set counts as the
    /// Awake case.
    /// </summary>
    public enum Hook { Awake, OnDisable, OnDestroy }

    /// <summary>Asks for scene "C" from one of its hooks.</summary>
    sealed class LoadsFromHook : GameBehaviour
    {
        public Hook hook;
        public override void Awake() { if (hook == Hook.Awake) SceneManager.LoadScene("C"); }
        public override void OnDisable() { if (hook == Hook.OnDisable) SceneManager.LoadScene("C"); }
        public override void OnDestroy() { if (hook == Hook.OnDestroy) SceneManager.LoadScene("C"); }
    }

    sealed class SpawnsOnDestroy : GameBehaviour
    {
        /// <summary>
        /// Leaves two new objects behind in the middle of an unload: a bare one, and one whose own
        /// OnDestroy makes a third. A single pass over the objects present at the start of the
        /// unload would miss them.
        /// </summary>
        public override void OnDestroy()
        {
            new GameObject("Spawned Sound");
            new GameObject("Spawned Body").AddComponent<SpawnsOnDestroyOnce>();
        }
    }

    // Spawned in an unload, and spawning again when that one goes.
    sealed class SpawnsOnDestroyOnce : GameBehaviour
    {
        /// <summary>
        /// The object made here has no component, so the chain ends with it and the unload can come
        /// to an end.
        /// </summary>
        public override void OnDestroy() => new GameObject("Spawned Again");
    }

    /// <summary>
    /// Builds a host with the three scenes but loads none. The tests that throw on purpose pass
    /// catchExceptions as true and then look for the failure in LogLines.
    /// </summary>
    static GameHost Host(Action<Scene> a, Action<Scene> b, bool catchExceptions = false)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1, CatchExceptions = catchExceptions });
        host.RegisterScene("A", a);
        host.RegisterScene("B", b);
        host.RegisterScene("C", _ => new GameObject("C thing"));
        return host;
    }

    /// <summary>
    /// For OnDisable and OnDestroy the loader sits in A and fires while A is taken down for B. For
    /// Awake it sits in B and fires while B is coming up. Either way the request for C arrives in
    /// the middle of the load of B.
    /// </summary>
    [Theory]
    [InlineData(Hook.OnDisable)]
    [InlineData(Hook.OnDestroy)]
    [InlineData(Hook.Awake)]
    public void A_load_asked_for_during_a_load_waits_for_it_and_the_scenes_never_mix(Hook hook)
    {
        using var host = Host(
            _ => { if (hook != Hook.Awake) new GameObject("A thing").AddComponent<LoadsFromHook>().hook = hook; },
            _ =>
            {
                new GameObject("B thing");
                if (hook == Hook.Awake) new GameObject("B loader").AddComponent<LoadsFromHook>().hook = hook;
            });
        host.LoadScene("A");
        host.LoadScene("B");

        // When LoadScene returns, B is complete and C is only noted as pending; the next Step
        // carries it out.
        Assert.Equal("B", host.ActiveSceneName);
        Assert.NotNull(GameObject.Find("B thing"));
        Assert.Null(GameObject.Find("A thing"));
        Assert.Null(GameObject.Find("C thing"));
        Assert.Equal("C", host.PendingScene);

        host.Step();
        Assert.Equal("C", host.ActiveSceneName);
        Assert.NotNull(GameObject.Find("C thing"));
        Assert.Null(GameObject.Find("B thing"));
        // The count also covers objects not looked up by name, such as the loader in B.
        Assert.Equal(1, host.ObjectCount);
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        using var host = Host(_ => new GameObject("A thing").AddComponent<SpawnsOnDestroy>(), _ => new GameObject("B thing"));
        host.LoadScene("A");
        host.LoadScene("B");
        host.Step();

        Assert.Null(GameObject.Find("Spawned Sound"));
        Assert.Null(GameObject.Find("Spawned Body"));
        Assert.Null(GameObject.Find("Spawned Again"));
        // B's own object is the only one left. This catches a leftover that a lookup by name would
        // not find.
        Assert.Equal(1, host.ObjectCount);
        Assert.All(SceneManager.GetActiveScene().GetRootGameObjects(), go => Assert.Equal("B thing", go.name));
    }

    /// <summary>
    /// The member names are part of the test: the expected log text is "failed in " followed by the
    /// name, so they must match the hook names the host logs.
    /// </summary>
    public enum Where { FrameStart, FixedStep, AfterUpdate, AfterLateUpdate, SceneUnloading, SceneLoaded }

    /// <summary>
    /// The hook that is to throw, or null for none.
    /// </summary>
    static Where? throwIn;

    sealed class ThrowingService : EngineSystem
    {
        /// <summary>
        /// A null throwIn equals no member, so the service is silent unless a test has chosen a
        /// hook.
        /// </summary>
        static void Maybe(Where w) { if (throwIn == w) throw new InvalidOperationException("service broke in " + w); }
        protected internal override void FrameStart() => Maybe(Where.FrameStart);
        protected internal override void FixedStep(float dt) => Maybe(Where.FixedStep);
        protected internal override void AfterUpdate() => Maybe(Where.AfterUpdate);
        protected internal override void AfterLateUpdate() => Maybe(Where.AfterLateUpdate);
        protected internal override void SceneUnloading() => Maybe(Where.SceneUnloading);
        protected internal override void SceneLoaded(Scene scene) => Maybe(Where.SceneLoaded);
    }

    sealed class Counter : GameBehaviour
    {
        public int updates, lates;
        public override void Update() => updates++;
        public override void LateUpdate() => lates++;
    }

    [Theory]
    [InlineData(Where.FrameStart)]
    [InlineData(Where.FixedStep)]
    [InlineData(Where.AfterUpdate)]
    [InlineData(Where.AfterLateUpdate)]
    [InlineData(Where.SceneUnloading)]
    [InlineData(Where.SceneLoaded)]
    public void A_failing_engine_service_is_logged_and_the_frames_and_loads_go_on(Where where)
    {
        // Runs one failing hook per case. Updates and late updates must both reach exactly 3 after
        // three frames, so a throw may neither end a frame early nor make it run twice.
        Counter counter = null!;
        using var host = Host(_ => { }, _ => counter = new GameObject("B thing").AddComponent<Counter>(), catchExceptions: true);
        host.GetSystem<ThrowingService>();
        host.LoadScene("A");
        // Set only after A has loaded, so the load of B is the first to meet the failure, in both
        // its unloading and its loaded hook.
        throwIn = where;
        try
        {
            host.LoadScene("B");
            // The FixedStep case needs these 0.06 s to contain at least one fixed step, or its log
            // line would be missing.
            host.Step(3, 0.02f);
        }
        finally { throwIn = null; }

        Assert.Equal("B", host.ActiveSceneName);
        Assert.Equal(3, counter.updates);
        Assert.Equal(3, counter.lates);
        Assert.Contains(host.LogLines, l => l.Contains("ThrowingService failed in " + where) && l.Contains("service broke"));
    }

    sealed class Panel : GameBehaviour
    {
        public int pressed;
        /// <summary>
        /// Wired to the button ahead of Press, so a count of one press shows that the click went on
        /// past the failed action.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("handler broke");
        public void Press() => pressed++;
    }

    [Fact]
    public void A_failing_button_action_or_scene_builder_is_logged_and_the_game_goes_on()
    {
        Panel panel = null!;
        Button button = null!;
        // A's builder throws at once, while B's makes a working button. Loading B after the
        // failure shows that the host can still change scenes.
        using var host = Host(_ => throw new InvalidOperationException("builder broke"), _ =>
        {
            var go = new GameObject("Quit Button");
            panel = go.AddComponent<Panel>();
            button = go.AddComponent<Button>().OnClick(panel, nameof(Panel.Boom)).OnClick(panel, nameof(Panel.Press));
        }, catchExceptions: true);
        int listened = 0;
        host.LoadScene("A");
        Assert.Contains(host.LogLines, l => l.Contains("scene 'A' failed to build") && l.Contains("builder broke"));

        host.LoadScene("B");
        // The throwing listener is added first for the same reason: the counting one behind it
        // must still be called.
        button.clicked += () => throw new InvalidOperationException("listener broke");
        button.clicked += () => listened++;
        button.Click();
        host.Step();

        Assert.Equal(1, panel.pressed);
        Assert.Equal(1, listened);
        Assert.Contains(host.LogLines, l => l.Contains("Panel.Boom failed") && l.Contains("handler broke"));
        Assert.Contains(host.LogLines, l => l.Contains("listener broke"));
    }

    /// <summary>
    /// Starts a coroutine wait and a delayed call of 0.5 s each, so both timing paths are tried
    /// against the same clock.
    /// </summary>
    sealed class Waiter : GameBehaviour
    {
        public bool resumed, invoked;
        public override void Start()
        {
            StartCoroutine(Wait());
            Invoke(nameof(Call), 0.5f);
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            resumed = true;
        }

        void Call() => invoked = true;
    }

    // 140,000 s is past the point where a float sum stops moving at 144 frames a second.
    [Theory]
    [InlineData(0.0)]
    [InlineData(140_000.0)]
    [InlineData(400_000.0)]
    public void The_clock_keeps_going_on_long_uptime_and_waits_still_end(double uptime)
    {
        // Near 140,000 neighbouring floats are 1/64 s (0.0156) apart. A frame of 1/144 s (0.0069)
        // is less than half of that, so adding it to a float changes nothing.
        Waiter waiter = null!;
        using var host = Host(_ => { }, _ => waiter = new GameObject("B thing").AddComponent<Waiter>());
        // Set before the load, so the time since level load starts from the uptime and reads about
        // 1 after 144 frames.
        host.Time.timeAsDouble = host.Time.unscaledTimeAsDouble = uptime;
        host.LoadScene("B");
        float start = host.Time.time;
        host.Step(144, 1f / 144f);

        Assert.InRange(host.Time.timeAsDouble - uptime, 0.99, 1.01);
        // Wider limits than for the double: near 400,000 floats are 0.03125 apart, and each of the
        // two readings can be off by half of that.
        Assert.InRange(host.Time.time - start, 0.95f, 1.05f);
        Assert.InRange(host.Time.timeSinceLevelLoad, 0.99f, 1.01f);
        Assert.True(waiter.resumed);
        Assert.True(waiter.invoked);
        double real = host.Time.unscaledTimeAsDouble;
        // 0.25 s is 36 frames of this length, checked on the unscaled clock.
        host.RunFor(0.25f, 1f / 144f);
        Assert.InRange(host.Time.unscaledTimeAsDouble - real, 0.24, 0.26);
    }
}
