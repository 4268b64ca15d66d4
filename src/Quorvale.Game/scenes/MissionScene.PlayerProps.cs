// MissionScene.PlayerProps — what each level puts out for the player: medic kits lying on the ground, a health crate
// to use, and a watchtower with a ladder (high enough that jumping off it kills).
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Levels;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    public const float TowerHeight = 14f;

    static readonly Material KitWhite = new(new Color(0.92f, 0.92f, 0.9f));
    static readonly Material KitRed = new(new Color(0.85f, 0.1f, 0.08f)) { emission = 0.25f };
    static readonly Material CrateGreen = new(new Color(0.25f, 0.38f, 0.22f), SurfacePattern.Noise, 1.5f);
    static readonly Material TowerWood = new(new Color(0.42f, 0.31f, 0.2f), SurfacePattern.Stripes, 3f);
    static readonly Material LadderMetal = new(new Color(0.36f, 0.37f, 0.38f));

    /// <summary>Puts a level's medic kits, health crate and towers where its file says, each on the lowest ground under its footprint.</summary>
    static void BuildPlayerProps(MissionLevelFile.LevelData data, Transform pickups, Terrain terrain)
    {
        foreach (var k in data.pickups)
        {
            var at = new Vector3(k.at.X, 0f, k.at.Y);
            at.Y = LevelProps.GroundSpan(terrain, at, PickupFootprint(k.kind), k.yaw).low;
            switch (k.kind)
            {
                case "medic": MedicKit(pickups, at, k.yaw); break;
                case "healthCrate": HealthCrate(pickups, at, k.yaw); break;
                case "tower": Watchtower(pickups, at, k.yaw); break;
            }
        }
    }

    /// <summary>Half the width and depth of the ground a pick-up stands on.</summary>
    public static Vector2 PickupFootprint(string kind) => kind switch
    {
        "tower" => new(1.5f, 1.5f),
        "healthCrate" => new(0.4f, 0.3f),
        _ => new(0.28f, 0.19f),
    };

    /// <summary>A first-aid kit on the ground: walking into it heals.</summary>
    public static GameObject MedicKit(Transform parent, Vector3 ground, float yaw)
    {
        var kit = new GameObject("Medic") { tag = Tags.Medic };
        kit.transform.SetParent(parent, true);
        kit.transform.position = ground;
        kit.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var t = kit.transform;
        VehicleModels.Part(t, "Case", Mesh.Cube, KitWhite, new Vector3(0f, 0.15f, 0f), new Vector3(0.55f, 0.3f, 0.38f));
        VehicleModels.Part(t, "Cross", Mesh.Cube, KitRed, new Vector3(0f, 0.301f, 0f), new Vector3(0.3f, 0.01f, 0.09f));
        VehicleModels.Part(t, "Cross", Mesh.Cube, KitRed, new Vector3(0f, 0.301f, 0f), new Vector3(0.09f, 0.01f, 0.3f));
        VehicleModels.Part(t, "Handle", Mesh.Cube, KitRed, new Vector3(0f, 0.32f, 0.12f), new Vector3(0.2f, 0.04f, 0.04f));
        var box = kit.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.6f, 0f);
        box.size = new Vector3(1.2f, 1.2f, 1.2f);
        return kit;
    }

    /// <summary>A supply crate the player uses ([F]) for 25 hit points.</summary>
    static GameObject HealthCrate(Transform parent, Vector3 ground, float yaw)
    {
        var crate = new GameObject("Health Crate");
        crate.transform.SetParent(parent, true);
        crate.transform.position = ground + new Vector3(0f, 0.35f, 0f);
        crate.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var t = crate.transform;
        VehicleModels.Part(t, "Box", Mesh.Cube, CrateGreen, Vector3.Zero, new Vector3(0.8f, 0.7f, 0.6f));
        VehicleModels.Part(t, "Cross", Mesh.Cube, KitRed, new Vector3(0f, 0f, -0.301f), new Vector3(0.4f, 0.12f, 0.01f));
        VehicleModels.Part(t, "Cross", Mesh.Cube, KitRed, new Vector3(0f, 0f, -0.301f), new Vector3(0.12f, 0.4f, 0.01f));
        crate.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.7f, 0.6f);
        var hp = crate.AddComponent<HealthPickup>();
        hp.pickupSound = SoundBank.Shared.Pickup;
        hp.fullSound = SoundBank.Shared.EmptyClick;
        return crate;
    }

    /// <summary>A lookout tower: legs, a floor up top and a ladder on its front, climbed through a trigger volume.</summary>
    static GameObject Watchtower(Transform parent, Vector3 ground, float yaw)
    {
        float h = TowerHeight;
        var tower = new GameObject("Watchtower");
        tower.transform.SetParent(parent, true);
        tower.transform.position = ground;
        tower.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var t = tower.transform;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -1.35f : 1.35f, z = i < 2 ? -1.35f : 1.35f;
            var leg = VehicleModels.Part(t, "Leg", Mesh.Cube, TowerWood, new Vector3(x, h * 0.5f - 0.5f, z), new Vector3(0.3f, h + 1f, 0.3f));
            leg.AddComponent<BoxCollider>();
        }
        var floor = VehicleModels.Part(t, "Floor", Mesh.Cube, TowerWood, new Vector3(0f, h - 0.15f, 0f), new Vector3(3f, 0.3f, 3f));
        floor.AddComponent<BoxCollider>();
        // Rails on three sides; the ladder side and the far side stay open to climb on and jump from.
        for (int i = 0; i < 2; i++)
        {
            var rail = VehicleModels.Part(t, "Rail", Mesh.Cube, TowerWood, new Vector3(i == 0 ? -1.45f : 1.45f, h + 0.5f, 0f), new Vector3(0.08f, 0.08f, 3f));
            rail.AddComponent<BoxCollider>();
        }

        // The ladder on the front (-Z) face, clear of the floor's edge.
        const float lz = -2.05f;
        for (int s = -1; s <= 1; s += 2)
            VehicleModels.Part(t, "Ladder Rail", Mesh.Cube, LadderMetal, new Vector3(s * 0.3f, (h + 1f) * 0.5f, lz + 0.25f), new Vector3(0.05f, h + 1f, 0.05f));
        for (float y = 0.35f; y < h + 0.9f; y += 0.35f)
            VehicleModels.Part(t, "Rung", Mesh.Cube, LadderMetal, new Vector3(0f, y, lz + 0.25f), new Vector3(0.6f, 0.04f, 0.04f));

        var climb = new GameObject("Ladder Climb");
        climb.transform.SetParent(t, false);
        climb.transform.localPosition = new Vector3(0f, (h + 0.6f) * 0.5f, lz);
        var cv = climb.AddComponent<BoxCollider>();
        cv.isTrigger = true;
        cv.size = new Vector3(1.0f, h + 0.6f, 0.8f);
        cv.enabled = false; // the approach trigger switches it on
        climb.AddComponent<ClimbVolume>();

        var near = new GameObject("Ladder Approach");
        near.transform.SetParent(t, false);
        near.transform.localPosition = new Vector3(0f, (h + 2f) * 0.5f, lz - 0.2f);
        var nv = near.AddComponent<BoxCollider>();
        nv.isTrigger = true;
        nv.size = new Vector3(3f, h + 2f, 2.6f);
        near.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = cv;
        return tower;
    }
}
