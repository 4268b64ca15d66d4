// VehicleShowcase — a yard where the fighting vehicles and scripted enemies show themselves to a fixed player:
// the tank firing, the helicopter's rockets, a scripted soldier on its loop and a tank destroyed. With --shots the
// director takes a picture of each moment, then the program ends.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds a flat yard around a stationary player and plays a fixed timeline in front of it. Build
/// sets light and ground, then the player rig, which must exist before the vehicles because their
/// guns are armed with the player's transform; last it hands the subjects to a Director. The
/// Director reads the seconds since the level loaded and by them picks the subject, enables one gun
/// at a time, asks for pictures and destroys the last target. The windows for view, fire and
/// pictures depend on each other, so change them together.
/// </summary>
public static class VehicleShowcase
{
    public const string Name = "Vehicles";

    public static void Build(Scene scene)
    {
        // Reset comes first, since run later it could wipe the fog set below, whose colour the
        // player rig also takes.
        RenderSettings.Reset();
        RenderSettings.fogColor = new Color(0.70f, 0.77f, 0.80f);
        RenderSettings.fogDensity = 0.004f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;

        var ground = new GameObject("Ground") { layer = Layers.Scenery };
        // A cube one unit high centred at -0.5 has its top at y = 0, the height at which the
        // player, the tank and the walkers' paths are placed.
        ground.transform.position = new Vector3(0f, -0.5f, 60f);
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        var look = ground.AddComponent<MeshRenderer>();
        look.mesh = Mesh.Cube;
        look.material = new Material(new Color(0.36f, 0.50f, 0.26f), SurfacePattern.Noise, 0.25f);
        ground.AddComponent<BoxCollider>();
        new GameObject("Sounds").AddComponent<PlayAudioAtPos>();

        var rig = PlayerRig.Build(Vector3.Zero, Quaternion.Identity, RenderSettings.fogColor);
        rig.health.godMode = true;
        var player = rig.player.transform;

        var vehicles = new GameObject("Vehicles").transform;
        var tank = VehicleModels.Tank(vehicles, "Tank", new Vector3(-6f, 0f, 26f), 195f);
        tank.tag = Tags.Tank;
        var tankGun = Emplacements.ArmTank(tank, player, reload: 2.5f, range: 200f, startEnabled: false);
        var heli = VehicleModels.Helicopter(vehicles, "Helicopter", new Vector3(16f, 13f, 34f), 0f);
        var heliGun = Emplacements.ArmHelicopter(heli, player, new Vector3(2f, 13f, 34f), 14f, reload: 1.5f);
        heliGun.enabled = false;

        var walker = ScriptedSoldiers.Walker(null, "Jungle", false,
            new Vector3(-5f, 0f, 9f), new Vector3(5f, 0f, 9f), new Vector3(5f, 0f, 19f), new Vector3(-5f, 0f, 19f), null);
        var target = ScriptedSoldiers.TankWalker(null,
            new Vector3(10f, 0f, 18f), new Vector3(20f, 0f, 18f), new Vector3(20f, 0f, 28f), new Vector3(10f, 0f, 28f), null);

        var director = new GameObject("Director").AddComponent<Director>();
        director.cameraRoot = rig.cameraRoot.transform;
        director.walker = walker.transform;
        director.tank = tank.transform;
        director.heli = heli.transform;
        director.target = target.GetComponentInChildren<ScriptedSoldier>();
        director.tankGun = tankGun;
        director.heliGun = heliGun;
        // The Director writes the view's rotation itself, so the rig's own kick and look are off
        // to keep them from turning it too.
        rig.kick.enabled = false;
        rig.look.enabled = false;
    }

    /// <summary>Points the player's view at each subject in turn and asks for its picture when it shows.</summary>
    public sealed class Director : GameBehaviour
    {
        public Transform? cameraRoot, walker, tank, heli;
        public ScriptedSoldier? target;
        public LookPlayer? tankGun, heliGun;
        bool killed;
        Vector3 killedAt;

        public override void LateUpdate()
        {
            if (cameraRoot is null) return;
            float t = Time.timeSinceLevelLoad;
            Vector3 eye = new(0f, 1.7f, 0f);
            cameraRoot.position = eye;
            // The limits are tried in order, so t = 5 already belongs to the tank. Its offset aims
            // ahead of it, towards the player: a tank at (-6, 0, 26) gives (-4, 1.5, 17). With a
            // null subject the sum is null as well, and the view stays as it was.
            Vector3? subject = t < 5f ? walker?.position + new Vector3(0f, 1f, 0f)
                : t < 13f ? tank?.position + new Vector3(2f, 1.5f, -9f)
                : t < 21f ? heli?.position - new Vector3(0f, 4f, 5f)
                : killed ? killedAt + new Vector3(0f, 1.2f, 0f) : target?.transform.position + new Vector3(0f, 1.2f, 0f);
            // One vehicle fires at a time, so each picture shows its own weapon and no other blast.
            if (tankGun is not null) tankGun.enabled = t is > 5f and < 12f;
            // Each gun stops a second before its view ends, at 12 and 20 against 13 and 21, which
            // leaves time to picture a last round in flight.
            if (heliGun is not null) heliGun.enabled = t is > 13f and < 20f;
            if (subject is Vector3 s)
            {
                var facing = Quat.LookRotation(Vector3.Normalize(s - eye), Vector3.UnitY);
                cameraRoot.rotation = facing;
                // The view itself too: the player's camera keeps a look of its own under the root.
                if (cameraRoot.childCount > 0) cameraRoot.GetChild(0).rotation = facing;
            }

            // From 2.5 seconds on this repeats every frame under the same name, so RequestShot has
            // to cope with repeated requests.
            if (t > 2.5f) LaunchOptions.RequestShot("scripted-loop");
            if (t is > 6f and < 13f && InFlight("Tank Shell", 8f, 18f)) LaunchOptions.RequestShot("tank-shell");
            if (t is > 14f and < 21f && InFlight("Rocket", 8f, 22f)) LaunchOptions.RequestShot("heli-rocket");
            if (t > 21f && !killed && target is not null)
            {
                // The flag makes the hit happen once. The position is stored before it, because
                // from the next frame the view uses killedAt and no longer needs the target to
                // exist.
                killed = true;
                killedAt = target.transform.position;
                target.BulletHit(10000f);
            }
            if (t > 23.6f) LaunchOptions.RequestShot("tank-wreck");
            if (t > 26f && LaunchOptions.TakingShots) SceneManager.Quit();
        }

        static bool InFlight(string name, float near, float far)
        {
            // Keep this equal to the eye in LateUpdate, or the distances no longer describe what
            // the camera sees. Both limits are exclusive, and the prefix test also accepts names
            // with something appended.
            var eye = new Vector3(0f, 1.7f, 0f);
            foreach (var b in FindObjectsOfType<EnemyBullets>())
            {
                if (!b.gameObject.name.StartsWith(name, StringComparison.Ordinal)) continue;
                float d = Vector3.Distance(b.transform.position, eye);
                if (d > near && d < far) return true;
            }
            return false;
        }
    }
}
