/*
 * Builds the hosts and objects that the physics tests share. Host starts the engine and runs the
 * caller's build function as the scene loads; the other helpers are meant to be called inside that
 * function. The caller owns the returned host and disposes it.
 */
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: a host with one scene built from a function.</summary>
static class PhysicsFixture
{
    public static GameHost Host(Action build)
    {
        // The settings are static and outlive a host, so they are reset before a new one is made;
        // a change by one test would otherwise reach the next. The name is qualified because plain
        // Physics means the enclosing namespace here.
        Platform.Physics.ResetSettings();
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("PhysicsTest", _ => build());
        host.LoadScene("PhysicsTest");
        return host;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The box is 1 m thick and its centre is half a metre down, so its top lies at y = 0 and
    /// heights in the tests can be read from there.
    /// </summary>
    public static GameObject Ground(float size = 100f) => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A terrain of <paramref name="cells"/>² one-metre cells with its corner at the origin.</summary>
    public static GameObject Terrain(int cells, Func<float, float, float> height, float maxHeight = 4f)
    {
        // Samples stand at the cell corners, so a row of n cells needs n + 1 of them.
        var data = new TerrainData(cells + 1, new Vector3(cells, maxHeight, cells));
        data.Fill(height);
        var go = new GameObject("Terrain");
        go.AddComponent<Terrain>().terrainData = data;
        // Both components get the same data object, so the drawn ground and the solid ground have
        // one shape.
        go.AddComponent<TerrainCollider>().terrainData = data;
        return go;
    }

    /// <summary>A standing humanoid rig of empty parts named as the ragdoll builder expects, feet at <paramref name="feet"/>.</summary>
    public static GameObject Rig(string name, Vector3 feet)
    {
        var root = new GameObject(name);
        root.transform.position = feet;
        // Positions are local to the parent. Returning the new transform lets calls nest: the
        // inner call makes the upper arm or thigh, which the outer one takes as parent of the
        // forearm or shin.
        Transform Part(string part, Transform parent, Vector3 local)
        {
            var go = new GameObject(part);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            return go.transform;
        }
        var hips = Part("Hips", root.transform, new Vector3(0f, 1f, 0f));
        // Offsets add up from the feet: hips at 1 m, chest at 1.25, head at 1.6. Down the leg, the
        // thigh is at 0.95 and the shin at 0.5.
        var chest = Part("Chest", hips, new Vector3(0f, 0.25f, 0f));
        Part("Head", chest, new Vector3(0f, 0.35f, 0f));
        Part("ForearmL", Part("UpperArmL", chest, new Vector3(-0.2f, 0.3f, 0f)), new Vector3(-0.28f, 0f, 0f));
        Part("ForearmR", Part("UpperArmR", chest, new Vector3(0.2f, 0.3f, 0f)), new Vector3(0.28f, 0f, 0f));
        Part("ShinL", Part("ThighL", hips, new Vector3(-0.1f, -0.05f, 0f)), new Vector3(0f, -0.45f, 0f));
        Part("ShinR", Part("ThighR", hips, new Vector3(0.1f, -0.05f, 0f)), new Vector3(0f, -0.45f, 0f));
        return root;
    }
}
