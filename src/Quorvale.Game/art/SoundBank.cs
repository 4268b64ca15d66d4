// SoundBank — every sound of the game, synthesized at start-up from a fixed seed (same bytes every run).
using System.Diagnostics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Builds the whole bank inside its constructor. Recipes are first only recorded in a list, then
/// run in parallel, each on a Synth of its own; the finished clips are then filed in recipe order
/// on the constructing thread, and the named properties are filled by looking clips up by name.
/// Most recipes go through Make, while footsteps use Steps and guns use Gunshot, and all three end
/// in Synth.Finish. The code here changes the list and dictionary only during construction, so Get
/// and Step merely read finished data.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// One thread runs the constructor while others asking for the value block. An exception from
    /// the constructor is cached and thrown again at each later use, so a failed build is not
    /// retried.
    /// </summary>
    static readonly Lazy<SoundBank> shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bank of this run, built on first use (or by <see cref="BuildAhead"/>; a use before it is done waits).</summary>
    public static SoundBank Shared => shared.Value;

    /// <summary>Builds the bank on a worker thread, so the start-up screens do not wait for its synthesis.</summary>
    public static void BuildAhead() => ThreadPool.QueueUserWorkItem(static _ => _ = shared.Value);

    readonly List<AudioClip> all = new();
    /// <summary>
    /// Keyed by the clip's own name, the one handed to Make, Gunshot or Finish. That string must
    /// match the lookups at the end of the constructor.
    /// </summary>
    readonly Dictionary<string, AudioClip> byName = new();

    public IReadOnlyList<AudioClip> All => all;
    /// <summary>How long building took, in milliseconds.</summary>
    public double BuildMilliseconds { get; }

    public AudioClip PistolShot { get; }
    public AudioClip SmgShot { get; }
    public AudioClip RifleShot { get; }
    public AudioClip ShotgunShot { get; }
    public AudioClip SniperShot { get; }
    public AudioClip[] StepsSoil { get; }
    public AudioClip[] StepsSand { get; }
    public AudioClip[] StepsSnow { get; }
    public AudioClip[] StepsHard { get; }
    public AudioClip ImpactFlesh { get; }
    public AudioClip ImpactMetal { get; }
    public AudioClip ImpactWood { get; }
    public AudioClip ImpactGround { get; }
    public AudioClip Explosion { get; }
    public AudioClip TankCannon { get; }
    public AudioClip UiClick { get; }
    public AudioClip PainLittle { get; }
    public AudioClip PainBig { get; }
    public AudioClip Death { get; }
    public AudioClip ReloadMagOut { get; }
    public AudioClip ReloadMagIn { get; }
    public AudioClip ReloadBolt { get; }
    public AudioClip ReloadShell { get; }
    public AudioClip EmptyClick { get; }
    public AudioClip Pickup { get; }
    public AudioClip SightsUp { get; }
    public AudioClip SightsDown { get; }
    public AudioClip WeaponSwitch { get; }
    /// <summary>Jungle bird calls, played here and there round the player.</summary>
    public AudioClip[] Birds { get; }

    public SoundBank(int seed = 1)
    {
        var sw = Stopwatch.StartNew();
        var recipes = new List<(string name, Func<Synth, AudioClip> build)>();
        // Only records the recipe. Its position in the list becomes part of its random seed, so
        // inserting or reordering recipes changes the random detail of those that move; appending
        // leaves the earlier ones as they were.
        void R(string name, Func<Synth, AudioClip> build) => recipes.Add((name, build));

        // Here tail is a decay time constant, not a length: after 0.32 s the main blast layer has
        // fallen by about 6.4 time constants, near -56 dB, and the end of the buffer cuts off what
        // remains.
        R("shot_pistol", s => Gunshot(s, "shot_pistol", 0.32f, crack: 0.9f, body: 2600f, tail: 0.05f, thumpHz: 190f, thump: 0.7f, echo: 0.12f));
        R("shot_smg", s => Gunshot(s, "shot_smg", 0.24f, crack: 0.8f, body: 2000f, tail: 0.035f, thumpHz: 160f, thump: 0.6f, echo: 0.08f));
        R("shot_rifle", s => Gunshot(s, "shot_rifle", 0.55f, crack: 1.0f, body: 3200f, tail: 0.09f, thumpHz: 120f, thump: 0.9f, echo: 0.18f));
        R("shot_shotgun", s => Gunshot(s, "shot_shotgun", 0.75f, crack: 0.6f, body: 1300f, tail: 0.13f, thumpHz: 85f, thump: 1.3f, echo: 0.2f));
        R("shot_sniper", s => Gunshot(s, "shot_sniper", 1.3f, crack: 1.2f, body: 3800f, tail: 0.14f, thumpHz: 95f, thump: 1.1f, echo: 0.32f));

        // The lambda runs once per variant with v = 0, 1, 2, so the three steps differ by design
        // as well as by random draw: the noise's upper cutoff is 550, 630 or 710 Hz.
        Steps(R, "step_soil", (s, b, v) =>
        {
            s.Noise(b, 0f, 0.12f, 1f, 0.004f, 0.03f, 60f, 550f + v * 80f);
            s.Tone(b, 0f, 0.08f, 95f + v * 10f, 60f, 0.6f, 0.003f, 0.025f);
            s.Grains(b, 0.01f, 0.08f, 6, 0.01f, 0.25f, 900f, 3000f, 0.05f);
        }, 0.16f, -6f);
        Steps(R, "step_sand", (s, b, v) =>
        {
            s.Noise(b, 0f, 0.2f, 0.5f, 0.02f, 0.06f, 1500f, 5000f + v * 500f);
            s.Grains(b, 0f, 0.16f, 40, 0.006f, 0.5f, 1800f, 6000f, 0.09f);
            s.Noise(b, 0f, 0.08f, 0.5f, 0.005f, 0.025f, 60f, 400f);
        }, 0.22f, -8f);
        Steps(R, "step_snow", (s, b, v) =>
        {
            // The variants use 70, 80 and 90 grains, so later ones sound denser as well as
            // brighter.
            s.Grains(b, 0f, 0.2f, 70 + v * 10, 0.005f, 0.8f, 1200f, 3500f + v * 300f, 0.12f);
            s.Noise(b, 0f, 0.1f, 0.4f, 0.01f, 0.04f, 80f, 700f);
        }, 0.25f, -7f);
        Steps(R, "step_hard", (s, b, v) =>
        {
            s.Noise(b, 0f, 0.03f, 1f, 0.0005f, 0.006f, 900f, 7000f);
            s.Partials(b, 0f, 0.25f, stackalloc float[] { 420f + v * 30f, 1130f, 2400f }, stackalloc float[] { 0.02f, 0.012f, 0.006f });
            // A second, weaker contact follows the first by 50, 60 or 70 ms depending on the
            // variant. It still fits the shortest buffer, 0.14 s × 0.9 = 0.126 s.
            s.Noise(b, 0.05f + v * 0.01f, 0.03f, 0.6f, 0.0005f, 0.005f, 1200f, 7000f);
            s.Tone(b, 0f, 0.05f, 140f, 80f, 0.4f, 0.001f, 0.015f);
        }, 0.14f, -5f);

        R("impact_flesh", s => Make("impact_flesh", 0.25f, -3f, 2f, b =>
        {
            s.Tone(b, 0f, 0.12f, 130f, 55f, 1f, 0.002f, 0.04f);
            s.Noise(b, 0f, 0.2f, 0.8f, 0.003f, 0.04f, 200f, 1400f);
            s.Noise(b, 0.01f, 0.12f, 0.35f, 0.01f, 0.03f, 900f, 2600f);
        }));
        R("impact_metal", s => Make("impact_metal", 0.7f, -3f, 1f, b =>
        {
            s.Noise(b, 0f, 0.01f, 1f, 0.0003f, 0.002f, 2000f, 9000f);
            // The slowest partial would ring for 6 × 0.16 = 0.96 s, but the buffer ends it at 0.7
            // s, still at about -38 dB; the fade in Finish keeps that cut from clicking.
            s.Partials(b, 0f, 0.9f, stackalloc float[] { 1180f, 1870f, 2730f, 3560f, 4810f }, stackalloc float[] { 0.16f, 0.12f, 0.08f, 0.06f, 0.04f });
        }));
        R("impact_wood", s => Make("impact_wood", 0.3f, -3f, 1.5f, b =>
        {
            s.Noise(b, 0f, 0.02f, 0.8f, 0.0005f, 0.004f, 600f, 5000f);
            s.Partials(b, 0f, 0.9f, stackalloc float[] { 230f, 520f, 960f, 1700f }, stackalloc float[] { 0.05f, 0.03f, 0.02f, 0.01f });
            s.Grains(b, 0.005f, 0.08f, 8, 0.008f, 0.3f, 1500f, 4000f, 0.04f);
        }));
        R("impact_ground", s => Make("impact_ground", 0.45f, -3f, 2f, b =>
        {
            s.Noise(b, 0f, 0.2f, 1f, 0.002f, 0.04f, 80f, 900f);
            s.Tone(b, 0f, 0.1f, 110f, 50f, 0.8f, 0.002f, 0.03f);
            s.Grains(b, 0.02f, 0.35f, 30, 0.01f, 0.35f, 900f, 4000f, 0.12f);
        }));

        R("explosion", s => Make("explosion", 2.6f, -1f, 3f, b =>
        {
            s.Noise(b, 0f, 0.05f, 1f, 0.0005f, 0.01f, 500f, 8000f);
            s.Noise(b, 0f, 2.6f, 1.2f, 0.008f, 0.45f, 25f, 700f);
            s.Tone(b, 0f, 1.4f, 70f, 28f, 1.3f, 0.004f, 0.35f);
            s.Grains(b, 0.15f, 1.8f, 60, 0.02f, 0.35f, 600f, 3500f, 0.6f);
            // Echo copies what the buffer holds at the time, so it has to follow the layers that
            // should be heard in it.
            Synth.Echo(b, 0.33f, 0.35f, 900f, 2);
        }));
        R("tank_cannon", s => Make("tank_cannon", 1.9f, -1f, 3.5f, b =>
        {
            s.Noise(b, 0f, 0.03f, 1.2f, 0.0003f, 0.006f, 400f, 9000f);
            s.Tone(b, 0f, 0.6f, 80f, 34f, 1.6f, 0.002f, 0.16f);
            s.Noise(b, 0f, 1.2f, 1f, 0.003f, 0.2f, 30f, 1100f);
            Synth.Echo(b, 0.42f, 0.4f, 800f, 2);
        }));

        R("ui_click", s => Make("ui_click", 0.05f, -4f, 1f, b =>
        {
            s.Tone(b, 0f, 0.04f, 2200f, 1700f, 1f, 0.0005f, 0.006f);
            s.Noise(b, 0f, 0.01f, 0.4f, 0.0002f, 0.002f, 3000f, 9000f);
        }));

        // The voice ends at 0.36 s and the buffer at 0.38 s, so its release is complete before the
        // clip stops.
        R("pain_little", s => Make("pain_little", 0.38f, -3f, 1.5f, b => s.Voice(b, 0f, 0.36f, 150f, 118f, 520f, 1450f, 1f, 0.02f, 0.15f)));
        R("pain_big", s => Make("pain_big", 0.8f, -2f, 1.8f, b =>
        {
            s.Voice(b, 0f, 0.78f, 205f, 125f, 740f, 1220f, 1f, 0.05f, 0.25f);
            s.Noise(b, 0f, 0.5f, 0.08f, 0.05f, 0.2f, 400f, 2500f);
        }));
        R("death", s => Make("death", 1.3f, -2f, 1.6f, b =>
        {
            s.Voice(b, 0f, 0.45f, 190f, 150f, 700f, 1150f, 1f, 0.04f, 0.2f);
            // Starts at 0.4 s, while the first cry is still fading until 0.45 s, so the two join
            // without a gap. It begins at 150 Hz, the pitch where the first one ends.
            s.Voice(b, 0.4f, 0.85f, 150f, 78f, 560f, 950f, 0.8f, 0.06f, 0.35f);
        }));

        R("reload_mag_out", s => Make("reload_mag_out", 0.3f, -4f, 1f, b =>
        {
            Click(s, b, 0f, 1f, 2600f);
            s.Noise(b, 0.03f, 0.18f, 0.35f, 0.03f, 0.05f, 1200f, 4500f);     // slide out
            Click(s, b, 0.2f, 0.5f, 1700f);
        }));
        R("reload_mag_in", s => Make("reload_mag_in", 0.3f, -3f, 1.3f, b =>
        {
            s.Noise(b, 0f, 0.08f, 0.3f, 0.03f, 0.03f, 1000f, 4000f);
            Click(s, b, 0.08f, 1f, 1500f);
            s.Tone(b, 0.08f, 0.06f, 200f, 120f, 0.6f, 0.001f, 0.02f);        // the clack's body
        }));
        R("reload_bolt", s => Make("reload_bolt", 0.4f, -3f, 1.2f, b =>
        {
            Click(s, b, 0f, 0.9f, 2100f);
            s.Noise(b, 0.02f, 0.12f, 0.3f, 0.02f, 0.04f, 1500f, 5000f);
            Click(s, b, 0.17f, 1f, 2900f);
            s.Noise(b, 0.18f, 0.1f, 0.25f, 0.005f, 0.03f, 1500f, 5000f);
        }));
        R("reload_shell", s => Make("reload_shell", 0.22f, -4f, 1f, b =>
        {
            s.Noise(b, 0f, 0.06f, 0.3f, 0.02f, 0.02f, 1500f, 5000f);
            Click(s, b, 0.06f, 1f, 1900f);
        }));
        R("empty_click", s => Make("empty_click", 0.09f, -5f, 1f, b => Click(s, b, 0f, 1f, 3300f)));
        R("pickup", s => Make("pickup", 0.32f, -4f, 1f, b =>
        {
            // The last argument, 0.3, squares the sine off a little, giving it harmonics. The
            // second note enters at 80 ms, just before this one ends at 90 ms.
            s.Tone(b, 0f, 0.09f, 660f, 700f, 0.6f, 0.003f, 0.05f, 0.3f);
            s.Tone(b, 0.08f, 0.2f, 990f, 1050f, 0.6f, 0.003f, 0.07f, 0.3f);
            s.Noise(b, 0f, 0.15f, 0.25f, 0.02f, 0.05f, 1000f, 5000f);
        }));
        R("sights_up", s => Make("sights_up", 0.25f, -8f, 1f, b =>
        {
            s.Noise(b, 0f, 0.2f, 0.6f, 0.06f, 0.05f, 500f, 2500f);            // cloth
            Click(s, b, 0.13f, 0.5f, 2400f);
        }));
        R("sights_down", s => Make("sights_down", 0.25f, -9f, 1f, b =>
        {
            s.Noise(b, 0f, 0.2f, 0.6f, 0.03f, 0.06f, 350f, 1800f);
            Click(s, b, 0.1f, 0.35f, 1800f);
        }));
        R("weapon_switch", s => Make("weapon_switch", 0.45f, -4f, 1f, b =>
        {
            s.Noise(b, 0f, 0.3f, 0.5f, 0.05f, 0.08f, 400f, 2600f);
            Click(s, b, 0.22f, 1f, 2300f);
            Click(s, b, 0.3f, 0.6f, 3000f);
        }));

        // Jungle birds: a whistle that glides and trills, a two-note call, a rattling chatter.
        R("bird_1", s => Make("bird_1", 0.9f, -6f, 1f, b =>
        {
            // Three whistles start at 0.05, 0.29 and 0.53 s from 2900, 3150 and 3400 Hz, and each
            // glides towards 2200 Hz, so the sweep widens with each call.
            for (int i = 0; i < 3; i++) s.Tone(b, 0.05f + i * 0.24f, 0.2f, 2900f + i * 250f, 2200f, 0.6f, 0.01f, 0.07f);
        }));
        R("bird_2", s => Make("bird_2", 0.8f, -6f, 1f, b =>
        {
            s.Tone(b, 0.02f, 0.25f, 1650f, 1700f, 0.6f, 0.02f, 0.09f);
            s.Tone(b, 0.33f, 0.35f, 1250f, 1150f, 0.6f, 0.02f, 0.12f);
        }));
        R("bird_3", s => Make("bird_3", 0.7f, -7f, 1f, b =>
        {
            // Notes of 50 ms start every 60 ms, leaving short gaps that make the rattle. Each is
            // 90 Hz lower than the one before; the ninth starts at 0.5 s and falls from 2880 to
            // 2580 Hz.
            for (int i = 0; i < 9; i++) s.Tone(b, 0.02f + i * 0.06f, 0.05f, 3600f - i * 90f, 3300f - i * 90f, 0.5f, 0.003f, 0.015f, 0.3f);
        }));

        // Each clip has its own generator seeded from its place in the list, so building them side by side
        // on worker threads gives the same samples every run.
        var built = new AudioClip[recipes.Count];
        // Each worker writes only its own slot, and the call returns once all are done, so no lock
        // is needed and the order of completion does not matter. With seed 1, the first clip gets
        // 7919 and the second 112648. An exception in a recipe leaves here as an
        // AggregateException.
        Parallel.For(0, recipes.Count, i => built[i] = recipes[i].build(new Synth(seed * 7919 + i * 104729)));
        // Filing stays on one thread because List and Dictionary do not support concurrent writes;
        // it also keeps All in recipe order.
        foreach (var c in built) Add(c);

        // The indexer throws on a missing key, so a renamed clip stops the build here instead of
        // leaving a null property to fail at playback.
        PistolShot = byName["shot_pistol"]; SmgShot = byName["shot_smg"]; RifleShot = byName["shot_rifle"];
        ShotgunShot = byName["shot_shotgun"]; SniperShot = byName["shot_sniper"];
        StepsSoil = Set("step_soil"); StepsSand = Set("step_sand"); StepsSnow = Set("step_snow"); StepsHard = Set("step_hard");
        ImpactFlesh = byName["impact_flesh"]; ImpactMetal = byName["impact_metal"]; ImpactWood = byName["impact_wood"];
        ImpactGround = byName["impact_ground"]; Explosion = byName["explosion"]; TankCannon = byName["tank_cannon"];
        UiClick = byName["ui_click"]; PainLittle = byName["pain_little"]; PainBig = byName["pain_big"]; Death = byName["death"];
        ReloadMagOut = byName["reload_mag_out"]; ReloadMagIn = byName["reload_mag_in"]; ReloadBolt = byName["reload_bolt"];
        ReloadShell = byName["reload_shell"]; EmptyClick = byName["empty_click"]; Pickup = byName["pickup"];
        // The birds are three separate recipes, not variants made by Steps, but their _1 to _3
        // suffixes let Set gather them the same way.
        Birds = Set("bird");
        SightsUp = byName["sights_up"]; SightsDown = byName["sights_down"]; WeaponSwitch = byName["weapon_switch"];
        // Wall-clock time, including the wait for the workers, not the sum of their processing
        // times.
        BuildMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Expects exactly the suffixes _1, _2 and _3 and throws if one is missing. A fourth variant
    /// would have to be added here as well as in Steps.
    /// </summary>
    AudioClip[] Set(string prefix) => new[] { byName[prefix + "_1"], byName[prefix + "_2"], byName[prefix + "_3"] };

    /// <summary>
    /// An unknown name gives null rather than an exception. Names are matched case-sensitively, in
    /// the form used by the recipes, such as "step_soil_2".
    /// </summary>
    public AudioClip? Get(string name) => byName.TryGetValue(name, out var c) ? c : null;

    /// <summary>A footstep of a surface ("soil", "sand", "snow", anything else is hard ground), picked by a random value in [0, 1).</summary>
    public AudioClip Step(string surface, float random01)
    {
        var set = surface switch { "soil" => StepsSoil, "sand" => StepsSand, "snow" => StepsSnow, _ => StepsHard };
        // With three clips, 0.5 gives 1.5 and so index 1. The clamp keeps a value of exactly 1,
        // which would give index 3, on the last clip, and a negative one on the first.
        return set[Math.Clamp((int)(random01 * set.Length), 0, set.Length - 1)];
    }

    AudioClip Add(AudioClip c)
    {
        all.Add(c);
        // A repeated name would replace the earlier clip here, while the list would keep both.
        byName[c.name] = c;
        return c;
    }

    /// <summary>
    /// The fill callback adds its layers to a silent buffer of fixed length, and Finish then scales
    /// the sum to peakDb. The amplitudes in a recipe therefore only set the balance between its
    /// layers; how loud the clip ends up is decided by peakDb, and how hard it is saturated by
    /// drive.
    /// </summary>
    static AudioClip Make(string name, float seconds, float peakDb, float drive, Action<float[]> fill)
    {
        var b = Synth.Buffer(seconds);
        fill(b);
        return Synth.Finish(name, b, peakDb, drive);
    }

    /// <summary>
    /// Registers three recipes that share one fill callback. Beyond the variant number, each gets a
    /// random length within ±10 % and a peak up to 1 dB lower, so repeated steps do not sound
    /// identical.
    /// </summary>
    static void Steps(Action<string, Func<Synth, AudioClip>> add, string name, Action<Synth, float[], int> fill, float seconds, float peakDb)
    {
        for (int v = 0; v < 3; v++)
        {
            // The closure runs long after the loop, when v has reached 3. Without this copy all
            // three clips would be named with _4, and the lookups in Set would throw.
            int variant = v;
            add(name + "_" + (v + 1), s =>
            {
                // The length is drawn before fill and the peak after it, from the same generator,
                // so moving either draw changes the samples. For soil, 0.16 s becomes 0.144 to
                // 0.176 s.
                var b = Synth.Buffer(seconds * s.Rand(0.9f, 1.1f));
                fill(s, b, variant);
                return Synth.Finish(name + "_" + (variant + 1), b, peakDb + s.Rand(-1f, 0f), 1.5f);
            });
        }
    }

    /// <summary>A metallic tick: a hard transient and a short ring.</summary>
    static void Click(Synth s, float[] b, float at, float amp, float ring)
    {
        s.Noise(b, at, 0.012f, amp, 0.0002f, 0.0015f, 2500f, 9500f);
        // The ratios 1.63 and 2.41 are not whole numbers, so the partials do not blend into one
        // musical note. A ring of 2600 Hz brings 4238 and 6266 Hz with it.
        s.Partials(b, at, amp * 0.5f, stackalloc float[] { ring, ring * 1.63f, ring * 2.41f }, stackalloc float[] { 0.012f, 0.008f, 0.005f });
    }

    /// <summary>
    /// A gunshot: a broadband crack, the muzzle blast's body, a low thump and a dark room-less echo.
    /// Longer tails and lower bodies read as bigger guns.
    /// </summary>
    static AudioClip Gunshot(Synth s, string name, float seconds, float crack, float body, float tail, float thumpHz, float thump, float echo)
    {
        var b = Synth.Buffer(seconds);
        s.Noise(b, 0f, 0.012f, crack, 0.0002f, 0.003f, 1500f, 10000f);
        s.Noise(b, 0f, seconds, 1f, 0.001f, tail, 80f, body);
        // A darker, longer layer entering 2 ms after the crack. Its end would lie past the buffer,
        // but Noise trims its length to the room left.
        s.Noise(b, 0.002f, seconds, 0.4f, 0.004f, tail * 2.2f, 60f, body * 0.3f);
        // The thump drops to 45 % of its starting pitch, 190 to 85.5 Hz for the pistol, within at
        // most 0.25 s even for long clips.
        s.Tone(b, 0f, MathF.Min(seconds, 0.25f), thumpHz, thumpHz * 0.45f, thump, 0.001f, tail * 0.9f);
        // The echo argument is a delay in seconds, not a level; the level is fixed at 0.22. Zero
        // or less leaves the echo out.
        if (echo > 0f) Synth.Echo(b, echo, 0.22f, body * 0.4f, 1);
        // Every gun is brought to the same -0.5 dB peak, so crack and thump shape its character
        // but do not make it louder than another.
        return Synth.Finish(name, b, -0.5f, 2.5f);
    }
}
