// DamageBench — soldiers' guns and deaths in a mission level: the frame cost of twenty soldiers firing bursts at
// the player, their allocations per frame, and the hitch of the frame a soldier dies and its ragdoll is built.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Bench;

/// <summary>
/// Times soldiers' guns and deaths on one host running level 1. Run closes the briefing, makes the
/// player immortal, and rings the player with soldiers whose AI is switched off, so shots come just
/// from the Fire calls it makes itself. The phases share those soldiers and must keep their order:
/// firing, then idle with the guns disabled, then one death at a time, then the ragdolls left
/// behind.
/// </summary>
public static class DamageBench
{
    const int Soldiers = 20;

    public static void Run()
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1 });
        QuorvaleGame.Register(host);
        QuorvaleGame.StartLevel(host, 1);
        host.Step();
        GameObject.FindObjectOfType<GameManager>()!.intsClose();
        host.RunFor(3.5f);
        var player = GameObject.Find("FPS Player")!;
        player.GetComponent<FPSPlayer>()!.godMode = true;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        // One ragdoll prefab serves the whole squad: the factory below captures it and Soldier
        // assigns it as each one's deadReplacement.
        var body = SoldierRagdoll.Template(SoldierColors.Woodland);
        var template = new Prefab("Bench Soldier", () => Soldier(body));
        CharacterDamage.deathcount = 1000;

        var guns = new NPCAttack[Soldiers];
        var hurt = new CharacterDamage[Soldiers];
        Vector3 p = player.transform.position;
        for (int i = 0; i < Soldiers; i++)
        {
            // Soldiers stand 18 degrees apart on a 25 m circle: i = 5 gives a quarter turn, so an
            // offset of (25, 0, 0).
            float a = i * MathF.Tau / Soldiers;
            var at = p + new Vector3(MathF.Sin(a) * 25f, 0f, MathF.Cos(a) * 25f);
            at.Y = p.Y - 1f;
            var go = GameObject.Instantiate(template, at, Quat.LookRotation(p - at));
            var ai = go.GetComponent<AI>()!;
            ai.playerObj = player;
            ai.FPSWalker = walker;
            ai.targetEyeHeight = 0.5f;
            ai.lastVisibleTargetPosition = p;
            guns[i] = go.GetComponent<NPCAttack>()!;
            guns[i].burstShots = 3;
            guns[i].randomShots = 3;
            hurt[i] = go.GetComponent<CharacterDamage>()!;
        }

        // Exactly one soldier starts on each even frame and none on odd ones: at f = 0 it is
        // soldier 0, at f = 2 soldier 19, at f = 38 soldier 1.
        void Fire(int f)
        {
            // Each soldier starts a burst every 40 frames, staggered.
            for (int i = 0; i < Soldiers; i++)
                if ((f + i * 2) % 40 == 0) guns[i].Fire();
        }
        for (int f = 0; f < 300; f++) { Fire(f); host.StepFrame(1f / 60f); } // warm-up
        int shots0 = 0;
        foreach (var g in guns) shots0 += g.ShotCount;
        Measure.Frames(host, "soldiers_firing_frame_ms", "soldiers_firing_alloc_bytes_per_frame", 600, Fire);
        // Starting from minus the warm-up total leaves the measured shots alone: 100 before and
        // 160 after gives 60.
        int shots = -shots0;
        foreach (var g in guns) shots += g.ShotCount;
        Measure.Print("soldiers_firing_shots", shots, "0");
        // With the guns disabled and the same soldiers still standing, this reading is the
        // baseline to set against the firing one.
        foreach (var g in guns) g.enabled = false;
        Measure.Frames(host, "soldiers_idle_frame_ms", "soldiers_idle_alloc_bytes_per_frame", 600);

        // Deaths, one at a time: the frame the delayed death runs builds the ragdoll.
        var kill = new List<double>();
        double worst = 0;
        for (int i = 0; i < Soldiers; i++)
        {
            // The hit lands before the clock starts, so the sample holds just the following
            // StepFrame. The ten untimed steps afterwards space the deaths out.
            hurt[i].ApplyDamage(500f, new Vector3(0.3f, 0f, 1f), p, null, true);
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            kill.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
            for (int k = 0; k < 10; k++) host.StepFrame(1f / 60f);
        }
        // The first death is reported alone and removed, leaving 19 samples for the maximum and
        // median. It must be read before Median, which sorts the list in place.
        Measure.Print("death_frame_ms_first", kill[0]);
        kill.RemoveAt(0);
        foreach (var k in kill) worst = Math.Max(worst, k);
        Measure.Print("death_frame_ms_max_after_first", worst);
        Measure.Print("death_frame_ms_median", Measure.Median(kill));
        Measure.Frames(host, "ragdolls_settling_frame_ms", "ragdolls_settling_alloc_bytes_per_frame", 300);
    }

    /// <summary>A soldier as the mission template shapes it, its mind off: these figures are the gun's and the death's.</summary>
    static GameObject Soldier(Prefab body)
    {
        var go = new GameObject("Soldier") { layer = Layers.Enemy };
        HumanoidRig.Build(go.transform, SoldierColors.Woodland);
        new GameObject("KillCam").transform.SetParent(go.transform, false);
        var capsule = go.AddComponent<CapsuleCollider>();
        // The centre sits at half the height, so the capsule's base is at the object's origin, at
        // the feet.
        capsule.height = 1.85f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 0.925f, 0);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var ai = go.AddComponent<AI>();
        // The component stays so that Run can look it up and write its target fields by hand.
        ai.enabled = false;
        ai.eyeHeight = 1.6f;
        ai.searchMask = AI.SearchLayers;
        go.AddComponent<CharacterDamage>().deadReplacement = body;
        go.AddComponent<NPCAttack>().firesnd = SoundBank.Shared.RifleShot;
        return go;
    }
}
