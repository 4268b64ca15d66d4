// EnemiesBench — a fight at scale: 40 and then 200 of the area's soldiers, all alive, watching and hunting a player
// who cannot die, in level 1's own ground and props. The whole simulated frame is timed (perception, routines,
// navigation, guns, physics), so time never stops and every soldier keeps fighting.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Bench;

/// <summary>
/// Runs the same fight at two sizes, each on a fresh host from Measure.EmptyLevelInPlay, which
/// supplies the level without its own soldiers. Fight scatters soldiers round the player, lets the
/// battle develop for 600 frames, then times 1800 more. Shots are read as the difference of two
/// counter totals, while the alive and attacking figures are a snapshot after the last frame.
/// </summary>
public static class EnemiesBench
{
    public static void Run()
    {
        foreach (int n in new[] { 40, 200 }) Fight(n);
    }

    static void Fight(int count)
    {
        using var host = Measure.EmptyLevelInPlay(1, 7);
        var player = GameObject.Find("FPS Player")!;
        var centre = player.transform.position;
        // The huge hitPoints value keeps stray fire from thinning the squad during the run.
        var skill = new SoldierTemplate.Skill { hitPoints = 1e9f, attackRange = 60f, shootRange = 40f, listenRange = 60f };
        var prefab = SoldierTemplate.PrefabOf("Jungle", skill, Tags.Guard, null);
        var rnd = new RandomSource(3);
        var soldiers = new List<AI>(count);
        for (int i = 0; i < count; i++)
        {
            // The yaw used below is this bearing plus 180 degrees, which turns each soldier to the
            // centre: at a = 0 it stands on +Z and looks along -Z.
            float a = rnd.Range(0f, MathF.Tau), r = rnd.Range(14f, 34f);
            var at = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            // A spot with no navigable point within 10 m is dropped, not redrawn, so the list may
            // hold fewer than count. The attacking share therefore divides by soldiers.Count.
            if (!NavMesh.SamplePosition(at, out NavMeshHit hit, 10f)) continue;
            bool hunter = i % 2 == 0;
            var go = GameObject.Instantiate(prefab, hit.position, Quat.Euler(0f, a * Mathf.Rad2Deg + 180f, 0f),
                g => g.GetComponent<AI>()!.huntPlayer = hunter);
            soldiers.Add(go.GetComponent<AI>()!);
        }
        host.Step(600); // spawn, first sightings, the first bursts

        const int frames = 1800;
        // Allocated before the byte counter is read, and sorted after it is read again, so neither
        // adds to the result.
        var times = new double[frames];
        int shots0 = Shots(soldiers);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            times[f] = Measure.Ms(Stopwatch.GetTimestamp() - t0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int shots = Shots(soldiers) - shots0;
        Array.Sort(times);
        int attacking = 0, alive = 0;
        foreach (var s in soldiers)
        {
            if (!s || s.GetComponent<CharacterDamage>()!.hitPoints <= 0f) continue;
            alive++;
            if (s.attacking) attacking++;
        }
        string k = "enemies.";
        // The unqualified step_ms is the 95th percentile, sorted index 1710 of 1800; the median
        // takes index 900 without averaging the middle pair.
        Measure.Print(k + "step_ms_" + count, times[(int)(frames * 0.95)]);
        Measure.Print(k + "step_ms_median_" + count, times[frames / 2]);
        Measure.Print(k + "alive_" + count, alive, "0");
        Measure.Print(k + (count == 40 ? "attacking" : "attacking_200"), soldiers.Count == 0 ? 0 : attacking / (double)soldiers.Count, "0.00");
        // 1800 frames are 30 simulated seconds, so 90 shots print as 3.0.
        Measure.Print(k + (count == 40 ? "shots_per_s" : "shots_per_s_200"), shots / (frames / 60.0), "0.0");
        Measure.Print(k + (count == 40 ? "alloc_bytes_per_frame" : "alloc_bytes_per_frame_200"), allocated / (double)frames, "0");
    }

    static int Shots(List<AI> soldiers)
    {
        int n = 0;
        foreach (var s in soldiers) if (s) n += s.NPCAttackComponent!.ShotCount;
        return n;
    }
}
