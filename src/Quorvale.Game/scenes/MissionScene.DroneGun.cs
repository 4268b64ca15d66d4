// MissionScene.DroneGun — the lead drone of each mission carries the allied launcher that finishes off downed enemies.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    static readonly Material LauncherMetal = new(new Color(0.2f, 0.21f, 0.22f));

    /// <summary>Hangs a launcher under the drone: it fires homing rounds at whatever lies tagged "Finish".</summary>
    static GameObject ArmDrone(GameObject drone)
    {
        var t = drone.transform;
        VehicleModels.Part(t, "Launcher", Mesh.Cylinder, LauncherMetal, new Vector3(0f, -0.17f, 0.12f), new Vector3(0.08f, 0.16f, 0.08f), new Vector3(90f, 0f, 0f));
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(t, false);
        muzzle.transform.localPosition = new Vector3(0f, -0.17f, 0.34f);
        var gun = drone.AddComponent<DroneGun>();
        gun.bulletPrefab = DroneGun.BulletPrefab;
        gun.muzzle = muzzle.transform;
        return drone;
    }
}
