// PlayerBench — the player's own cost per frame in a mission level: the level stepped headless with the player
// walking and turning, in alternating blocks with the player's components switched on and off; the difference
// of the medians is the player's share (its scripts and its moving body's physics).
using System.Diagnostics;
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Bench;

public static class PlayerBench
{
    public static void Run()
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input });
        QuorvaleGame.Register(host);
        QuorvaleGame.StartLevel(host, 1);
        host.Step();
        GameObject.FindObjectOfType<GameManager>()!.intsClose();
        host.RunFor(3.5f); // the intro shot
        var player = GameObject.Find("FPS Player")!;
        var cam = GameObject.FindWithTag(Tags.MainCamera)!;
        var armoury = GameObject.FindWithTag(Tags.Armoury)!;
        var weapons = new List<Behaviour>
        {
            player.GetComponent<InputControl>()!, player.GetComponent<FPSRigidBodyWalker>()!, player.GetComponent<FPSPlayer>()!,
            player.GetComponent<Ironsights>()!, cam.GetComponent<CameraKick>()!, cam.GetComponent<SmoothMouseLook>()!,
            armoury.GetComponent<PlayerWeapons>()!,
        };
        foreach (var w in armoury.GetComponentsInChildren<WeaponBehavior>(true)) weapons.Add(w);
        var parts = weapons.ToArray();
        input.Press(KeyCode.W);
        input.Press(KeyCode.Mouse0); // automatic fire: the sub-machine gun in hand

        void Frame(int i)
        {
            // Walk a wide circle (firing is held back while sprinting, so no sprint here).
            input.MoveMouse(2f, 0f);
            // Let go, reload, fire again.
            if (i % 240 == 180) input.Release(KeyCode.Mouse0);
            if (i % 240 == 185) input.Tap(KeyCode.R);
            if (i % 240 == 239) input.Press(KeyCode.Mouse0);
            host.StepFrame(1f / 60f);
        }

        var gun = armoury.GetComponentsInChildren<WeaponBehavior>(true);
        int RoundsLeft() { int r = 0; foreach (var w in gun) if (w.haveWeapon) r += w.ammo + w.bulletsLeft; return r; }
        int rounds0 = RoundsLeft();
        for (int i = 0; i < 600; i++) Frame(i); // warm-up

        const int blocks = 20, perBlock = 60;
        var on = new List<double>(blocks * perBlock);
        var off = new List<double>(blocks * perBlock);
        long allocOn = 0, allocOff = 0;
        int n = 0;
        for (int b = 0; b < blocks * 2; b++)
        {
            bool active = b % 2 == 0;
            foreach (var c in parts) c.enabled = active;
            for (int i = 0; i < 5; i++) Frame(n++); // settle after the switch
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < perBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(n++);
                (active ? on : off).Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
            }
            if (active) allocOn += GC.GetAllocatedBytesForCurrentThread() - a0;
            else allocOff += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        // The scripts' own allocations, called directly: the level's frame also holds the physics of a moving body
        // and the audio voices of its footsteps, which belong to those layers.
        foreach (var c in parts) c.enabled = true;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        var health = player.GetComponent<FPSPlayer>()!;
        var inputs = player.GetComponent<InputControl>()!;
        var kick = cam.GetComponent<CameraKick>()!;
        var look = cam.GetComponent<SmoothMouseLook>()!;
        Frame(n++);
        // Footstep voices end only as frames pass, and the headless audio backend keeps a record of every sound
        // played: both are outside the player's scripts, so the direct loop walks silently.
        var steps = walker.footsteps;
        walker.footsteps = null;
        long d0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            inputs.Update(); walker.FixedUpdate(); walker.Update(); health.Update(); look.Update(); kick.LateUpdate();
        }
        long scripts = GC.GetAllocatedBytesForCurrentThread() - d0;
        walker.footsteps = steps;
        Measure.Print("player.rounds_fired", rounds0 - RoundsLeft(), "0");
        double withPlayer = Measure.Median(on), without = Measure.Median(off);
        Measure.Print("player.level_step_ms_median", withPlayer);
        Measure.Print("player.level_without_player_ms_median", without);
        Measure.Print("player.step_ms_median", Math.Max(0, withPlayer - without));
        // The level's own allocations (other components) are taken out, as the frame time is.
        Measure.Print("player.alloc_bytes_per_frame", scripts / 600.0, "0");
        Measure.Print("player.level_alloc_delta_bytes_per_frame", Math.Max(0, allocOn - allocOff) / (double)(blocks * perBlock), "0.0");
        Console.WriteLine("player.note: walking, turning and firing the sub-machine gun on automatic (reloads included)");
    }
}
