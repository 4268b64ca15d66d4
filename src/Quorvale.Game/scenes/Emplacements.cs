// Emplacements — arms the mission's vehicles: the tank's gun with its shells and switch-on zone, the helicopter's
// rocket pods with its circling flight, and the templates of what they launch.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Scenes;

public static class Emplacements
{
    /// <summary>Flying speed of a tank shell, m/s: twice a sprinting player and more.</summary>
    public const float ShellSpeed = 18f;
    public const float RocketSpeed = 16f;
    public const float ShellDamage = 25f;
    public const float RocketDamage = 15f;

    /// <summary>The burst a shell or rocket leaves where it lands.</summary>
    public static readonly Prefab ShellBurst = new("Shell Burst", () => Burst("Shell Burst", 1.6f, 12));
    public static readonly Prefab RocketBurst = new("Rocket Burst", () => Burst("Rocket Burst", 1.2f, 8));

    /// <summary>The tank's homing shell.</summary>
    public static readonly Prefab TankShell = new("Tank Shell", () => Shell("Tank Shell", ShellSpeed, ShellDamage, ShellBurst,
        new Color(1f, 0.78f, 0.4f), new Color(0.9f, 0.62f, 0.35f, 0.55f), 0.34f));

    /// <summary>The helicopter's homing rocket: a hotter flame and a greyer, longer smoke trail.</summary>
    public static readonly Prefab Rocket = new("Rocket", () => Shell("Rocket", RocketSpeed, RocketDamage, RocketBurst,
        new Color(1f, 0.55f, 0.2f), new Color(0.7f, 0.68f, 0.64f, 0.6f), 0.26f, puffs: 10));

    /// <summary>Shells of a kind made ready when a gun is armed, and bursts (two a landing) with them: a gun's
    /// first launches and landings reuse these rather than build in play.</summary>
    public const int WarmShells = 4, WarmBursts = 4;

    /// <summary>
    /// Gives the tank (a <see cref="VehicleModels.Tank"/>, tagged "tank") its gun: a <see cref="LookPlayer"/> on the tank's
    /// own object aiming at <paramref name="target"/>, launching <see cref="TankShell"/> from the barrel's end every
    /// <paramref name="reload"/> seconds while anything lies within <paramref name="range"/> towards the player. The hull
    /// stays on the ground while the turret turns and the barrel lifts. Off until switched on by a
    /// <see cref="TankZone"/> or the mission's last kills, unless <paramref name="startEnabled"/>.
    /// </summary>
    public static LookPlayer ArmTank(GameObject tank, Transform? target, float reload = 4f, float range = 180f, bool startEnabled = false)
    {
        var root = tank.transform;
        var turret = root.Find("Turret");
        var hull = new GameObject("Chassis").transform;
        hull.SetParent(root, false);
        // Everything but the turret rides on the hull.
        var rest = new List<Transform>();
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c != turret && c != hull) rest.Add(c);
        }
        foreach (var c in rest) c.SetParent(hull, true);

        Transform? spawn = null;
        Transform? barrel = null;
        if (turret is not null)
        {
            var sweep = turret.gameObject.GetComponent<VehicleModels.Sweep>();
            if (sweep is not null) sweep.enabled = false;
            barrel = VehicleModels.Pivot(turret, "Barrel", new Vector3(0f, 0.45f, 1.95f)).transform;
            var gun = turret.Find("Gun");
            var muzzle = turret.Find("Muzzle");
            gun?.SetParent(barrel, true);
            muzzle?.SetParent(barrel, true);
            spawn = VehicleModels.Pivot(barrel, "Shell Spawn", new Vector3(0f, 0f, 4.9f)).transform;
            var blast = spawn.gameObject.AddComponent<MuzzleBlast>();
            blast.flashSize = 1.6f;
            blast.puffs = 6;
        }

        var voice = Voice(tank, 600f);
        var gunner = tank.AddComponent<LookPlayer>();
        gunner.target = target;
        gunner.damping = 2.5f;
        gunner.smooth = true;
        gunner.timeDelay2 = reload;
        gunner.DistanceRang = range;
        gunner.BulletSound = SoundBank.Shared.TankCannon;
        gunner.whattospawn.Add(TankShell);
        Warm(TankShell, ShellBurst, ShellSpeed, reload, range);
        if (spawn is not null) gunner.spawnlocation.Add(spawn);
        voice.volume = 1f;

        // Added after the gun so that its hold runs after the gun's turn in each frame.
        var mount = tank.AddComponent<TurretMount>();
        mount.hull = hull;
        mount.turret = turret;
        mount.barrel = barrel;
        gunner.enabled = startEnabled;
        return gunner;
    }

    /// <summary>
    /// Gives the helicopter (a <see cref="VehicleModels.Helicopter"/>) rocket pods that face and fire at
    /// <paramref name="target"/>, and sets it circling <paramref name="orbitCentre"/> at <paramref name="orbitRadius"/>,
    /// starting from where it stands. Its gun is on from the start.
    /// </summary>
    public static LookPlayer ArmHelicopter(GameObject heli, Transform? target, Vector3 orbitCentre, float orbitRadius = 30f,
        float reload = 3f, float range = 260f)
    {
        var root = heli.transform;
        // The orbit brings its own bob.
        var hover = heli.GetComponent<VehicleModels.Hover>();
        if (hover is not null) hover.enabled = false;
        var orbit = heli.AddComponent<HeliOrbit>();
        Vector3 from = root.position - orbitCentre;
        orbit.centre = new Vector3(orbitCentre.X, root.position.Y, orbitCentre.Z);
        orbit.radius = orbitRadius;
        orbit.period = 36f;
        orbit.phase = MathF.Atan2(from.X, from.Z);

        Voice(heli, 500f);
        var gunner = heli.AddComponent<LookPlayer>();
        gunner.target = target;
        gunner.damping = 1.5f;
        gunner.smooth = true;
        gunner.timeDelay2 = reload;
        gunner.DistanceRang = range;
        gunner.BulletSound = ShellSounds.RocketLaunch;
        gunner.whattospawn.Add(Rocket);
        Warm(Rocket, RocketBurst, RocketSpeed, reload, range);
        for (int side = -1; side <= 1; side += 2)
        {
            var spawn = VehicleModels.Pivot(root, "Rocket Spawn", new Vector3(side * 2.1f, -0.35f, 0.95f)).transform;
            var blast = spawn.gameObject.AddComponent<MuzzleBlast>();
            blast.flashSize = 0.8f;
            blast.lightRange = 8f;
            blast.puffs = 4;
            blast.puffSize = 0.45f;
            gunner.spawnlocation.Add(spawn);
        }
        return gunner;
    }

    /// <summary>The zone that switches the tank's gun on while the player is inside: a trigger box of
    /// <paramref name="size"/> centred on <paramref name="centre"/> (world), under <paramref name="parent"/>.</summary>
    public static GameObject TankZone(Transform? parent, Vector3 centre, Vector3 size)
    {
        var zone = new GameObject("Tank Zone") { layer = Layers.IgnoreRaycast };
        zone.transform.SetParent(parent, false);
        zone.transform.position = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        zone.AddComponent<activetank>();
        return zone;
    }

    static void Warm(Prefab shell, Prefab burst, float speed, float reload, float range)
    {
        var shells = PrefabPool.Of(shell);
        shells.Warm(shells.Count + InFlight(speed, reload, range));
        PrefabPool.Of(burst).Warm(WarmBursts);
    }

    /// <summary>
    /// The most shells one gun can have in the air: launched every <paramref name="reload"/> seconds from as far as
    /// it reaches (no level is wider than <see cref="FarthestShot"/>), chasing a player who runs from them.
    /// </summary>
    public static int InFlight(float speed, float reload, float range)
    {
        float flight = MathF.Min(range, FarthestShot) / (0.6f * speed);
        return Math.Max(WarmShells, (int)MathF.Ceiling(flight / MathF.Max(reload, 0.5f)) + 1);
    }

    /// <summary>Farther than any two points of a level's ground.</summary>
    public const float FarthestShot = 300f;

    static AudioSource Voice(GameObject go, float reach)
    {
        var voice = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = 8f;
        voice.maxDistance = reach;
        return voice;
    }

    static GameObject Shell(string name, float speed, float damage, Prefab burst, Color round, Color trail, float size, int puffs = 8)
    {
        // Layer 2: the shell is not something rays should stop on.
        var go = new GameObject(name) { layer = Layers.IgnoreRaycast };
        var look = go.AddComponent<ShellLook>();
        look.roundColor = round;
        look.trailColor = trail;
        look.roundSize = size;
        look.trailPuffs = puffs;
        var whoosh = go.AddComponent<AudioSource>();
        whoosh.clip = ShellSounds.Whoosh;
        whoosh.loop = true;
        whoosh.spatialBlend = 1f;
        whoosh.minDistance = 2f;
        whoosh.maxDistance = 70f;
        whoosh.volume = 0.9f;
        whoosh.playOnAwake = true;
        var bullet = go.AddComponent<EnemyBullets>();
        bullet.speed = speed;
        bullet.damage_ammount = damage;
        bullet.Effect = burst;
        return go;
    }

    static GameObject Burst(string name, float size, int sparks)
    {
        var go = new GameObject(name);
        var fx = go.AddComponent<ShellImpact>();
        fx.size = size;
        fx.sparks = sparks;
        fx.sound = SoundBank.Shared.Explosion;
        return go;
    }
}
