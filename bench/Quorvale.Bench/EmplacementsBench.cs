// EmplacementsBench — emplacements at work: two tanks and two circling helicopters firing homing shells and rockets
// at a player who cannot die, in level 5's own ground and props, with the shells that land replaced by new launches
// so that dozens are always in flight. The whole simulated frame is timed; allocations are counted per frame.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Bench;

public static class EmplacementsBench
{
    const int Soldiers = 20;
    const int Frames = 1200;

    /// <summary>One scripted soldier walking a 20 m square loop from the given ground point.</summary>
    public static Func<Vector3, GameObject>? scriptedSoldier = at =>
        ScriptedSoldiers.Walker(null, "Jungle", false, at, at + new Vector3(20f, 0f, 0f), at + new Vector3(20f, 0f, 20f), at + new Vector3(0f, 0f, 20f), null);

    public static void Run()
    {
        using var host = Measure.EmptyLevelInPlay(5, 5);
        var player = GameObject.Find("FPS Player")!;
        var terrain = GameObject.FindObjectOfType<Terrain>();
        Vector3 p = player.transform.position;
        Vector3 Ground(Vector3 at) { if (terrain is not null) at.Y = terrain.SampleHeight(at); return at; }

        var guns = new List<LookPlayer>(4);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * 0.5f * i + 0.4f;
            var at = Ground(p + new Vector3(MathF.Sin(a) * 70f, 0f, MathF.Cos(a) * 70f));
            float yaw = a * Mathf.Rad2Deg + 180f;
            // Short reloads stand in for a level's worth of guns: launches keep pace with the shells that land.
            if (i % 2 == 0)
                guns.Add(Emplacements.ArmTank(VehicleModels.Tank(null!, "Bench Tank", at, yaw), player.transform, reload: 0.3f, range: 20000f, startEnabled: true));
            else
                guns.Add(Emplacements.ArmHelicopter(VehicleModels.Helicopter(null!, "Bench Helicopter", at + Vector3.UnitY * 18f, yaw),
                    player.transform, Ground(p) + Vector3.UnitY * 18f, 70f, reload: 0.3f, range: 20000f));
        }

        int soldiers = 0;
        if (scriptedSoldier is not null)
            for (int i = 0; i < Soldiers; i++)
            {
                float a = i * MathF.Tau / Soldiers;
                scriptedSoldier(Ground(p + new Vector3(MathF.Sin(a) * 30f, 0f, MathF.Cos(a) * 30f)));
                soldiers++;
            }

        host.Step(600); // the first volleys reach the player; launches and landings even out

        var muzzles = new List<MuzzleBlast>();
        foreach (var g in guns)
            foreach (var m in g.spawnlocation) muzzles.Add(m.GetComponent<MuzzleBlast>()!);

        var times = new List<double>(Frames);
        long allocated = 0, quietAllocated = 0;
        int quietFrames = 0, minInFlight = int.MaxValue, sumInFlight = 0;
        int inFlight = InFlight(), fired = Fired(muzzles);
        for (int f = 0; f < Frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            times.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += bytes;

            // A frame with no launch and no landing is pure flight: homing, sweeps, trails, turning guns.
            int nowInFlight = InFlight(), nowFired = Fired(muzzles);
            if (nowFired == fired && nowInFlight == inFlight) { quietAllocated += bytes; quietFrames++; }
            inFlight = nowInFlight;
            fired = nowFired;
            minInFlight = Math.Min(minInFlight, inFlight);
            sumInFlight += inFlight;
        }
        Measure.Print("emplacements.step_ms_median", Measure.Median(times));
        Measure.Print("emplacements.in_flight", minInFlight, "0");
        Measure.Print("emplacements.in_flight_mean", sumInFlight / (double)Frames, "0.0");
        // Every frame counted, the launches (a shell with its trail) and landings (bursts) included.
        Measure.Print("emplacements.alloc_bytes_per_frame", allocated / (double)Frames, "0");
        Measure.Print("emplacements.flight_alloc_bytes_per_frame", quietFrames == 0 ? 0 : quietAllocated / (double)quietFrames, "0");
        Measure.Print("emplacements.flight_frames", quietFrames, "0");
        Measure.Print("emplacements.scripted_soldiers", soldiers, "0");
    }

    static int Fired(List<MuzzleBlast> muzzles)
    {
        int n = 0;
        foreach (var m in muzzles) n += m.Fired;
        return n;
    }

    // Untimed and outside the allocation count: the shells are the scene's active top-level objects carrying
    // EnemyBullets (a landed one waits switched off for its next launch).
    static int InFlight()
    {
        int n = 0;
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            if (go.activeSelf && go.GetComponent<EnemyBullets>() is not null) n++;
        return n;
    }
}
