// WeaponModels — the held weapons built of primitives: each family has its own shape, each Mk II its own finish.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;

namespace Quorvale.Game.Art;

public static class WeaponModels
{
    static readonly Color Gunmetal = new(0.3f, 0.31f, 0.33f);
    static readonly Color Black = new(0.17f, 0.18f, 0.19f);
    static readonly Color Wood = new(0.45f, 0.27f, 0.13f);
    static readonly Color Tan = new(0.62f, 0.53f, 0.38f);
    static readonly Color Olive = new(0.3f, 0.34f, 0.22f);
    static readonly Color Lens = new(0.2f, 0.45f, 0.6f);

    /// <summary>A built model: its root and the muzzle point where flashes and tracers start.</summary>
    public readonly record struct Built(GameObject root, Transform muzzle);

    /// <summary>
    /// Builds the model of <paramref name="info"/> under <paramref name="parent"/> on <paramref name="layer"/>, muzzle along +Z,
    /// the grip at the origin.
    /// </summary>
    public static Built Build(WeaponInfo info, Transform parent, int layer)
    {
        var root = new GameObject(info.displayName + " Model") { layer = layer };
        root.transform.SetParent(parent, false);
        bool mk2 = info.code >= 6;
        var t = root.transform;
        Transform muzzle;
        switch (info.sound)
        {
            case WeaponSound.Smg: muzzle = Smg(t, layer, mk2); break;
            case WeaponSound.Shotgun: muzzle = Shotgun(t, layer, mk2); break;
            case WeaponSound.Rifle: muzzle = info.equipValue.StartsWith("AK", StringComparison.Ordinal) ? Ak(t, layer, mk2) : Carbine(t, layer, mk2); break;
            case WeaponSound.Heavy: muzzle = Heavy(t, layer, mk2); break;
            default: muzzle = Marksman(t, layer, mk2, info.equipValue.StartsWith("P88", StringComparison.Ordinal)); break;
        }
        return new Built(root, muzzle);
    }

    // A little glow of its own keeps the held weapon readable with the sun behind the player.
    static Material Mat(Color c, bool mk2 = false) => mk2 ? new Material(c, SurfacePattern.Camo, 18f) { emission = 0.3f } : new Material(c) { emission = 0.3f };

    static GameObject Box(Transform parent, int layer, Vector3 pos, Vector3 size, Material m, float pitch = 0f)
    {
        var go = new GameObject("Part") { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        if (pitch != 0f) go.transform.localRotation = Quat.Euler(pitch, 0f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = m;
        return go;
    }

    // A cylinder lying along Z from z0 to z1.
    static GameObject Tube(Transform parent, int layer, float x, float y, float z0, float z1, float diameter, Material m)
    {
        var go = new GameObject("Part") { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, (z0 + z1) * 0.5f);
        go.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        go.transform.localScale = new Vector3(diameter, (z1 - z0) * 0.5f, diameter);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cylinder;
        r.material = m;
        return go;
    }

    static Transform Muzzle(Transform parent, float y, float z)
    {
        var go = new GameObject("Muzzle");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, y, z);
        return go.transform;
    }

    static Transform Smg(Transform t, int layer, bool mk2)
    {
        var body = Mat(mk2 ? Tan : Black, mk2);
        var metal = Mat(Gunmetal);
        Box(t, layer, new Vector3(0, 0.035f, 0.08f), new Vector3(0.05f, 0.07f, 0.3f), body);
        Tube(t, layer, 0, 0.045f, 0.23f, 0.36f, 0.022f, metal);
        Box(t, layer, new Vector3(0, -0.05f, 0.15f), new Vector3(0.03f, 0.14f, 0.04f), metal, -12f);
        Box(t, layer, new Vector3(0, -0.04f, 0f), new Vector3(0.035f, 0.09f, 0.04f), body, 15f);
        Box(t, layer, new Vector3(0, 0.03f, -0.13f), new Vector3(0.02f, 0.03f, 0.16f), metal);
        Box(t, layer, new Vector3(0, 0.08f, 0.05f), new Vector3(0.012f, 0.02f, 0.03f), metal);
        return Muzzle(t, 0.045f, 0.37f);
    }

    static Transform Carbine(Transform t, int layer, bool mk2)
    {
        var body = Mat(mk2 ? Olive : Black, mk2);
        var metal = Mat(Gunmetal);
        Box(t, layer, new Vector3(0, 0.035f, 0.08f), new Vector3(0.05f, 0.07f, 0.34f), body);
        Box(t, layer, new Vector3(0, 0.04f, 0.3f), new Vector3(0.055f, 0.06f, 0.16f), body);
        Tube(t, layer, 0, 0.045f, 0.38f, 0.56f, 0.018f, metal);
        Box(t, layer, new Vector3(0, -0.06f, 0.14f), new Vector3(0.03f, 0.12f, 0.05f), metal, 8f);
        Box(t, layer, new Vector3(0, -0.04f, 0f), new Vector3(0.035f, 0.09f, 0.04f), body, 15f);
        Box(t, layer, new Vector3(0, 0.02f, -0.2f), new Vector3(0.045f, 0.08f, 0.22f), body);
        Box(t, layer, new Vector3(0, 0.085f, 0.07f), new Vector3(0.02f, 0.03f, 0.12f), metal);
        return Muzzle(t, 0.045f, 0.57f);
    }

    static Transform Ak(Transform t, int layer, bool mk2)
    {
        var wood = Mat(mk2 ? Tan : Wood, mk2);
        var metal = Mat(Gunmetal);
        Box(t, layer, new Vector3(0, 0.035f, 0.08f), new Vector3(0.048f, 0.065f, 0.32f), metal);
        Box(t, layer, new Vector3(0, 0.03f, 0.3f), new Vector3(0.052f, 0.055f, 0.14f), wood);
        Tube(t, layer, 0, 0.045f, 0.36f, 0.58f, 0.02f, metal);
        Tube(t, layer, 0, 0.075f, 0.2f, 0.38f, 0.016f, metal);
        // The curved magazine: two tilted blocks.
        Box(t, layer, new Vector3(0, -0.05f, 0.15f), new Vector3(0.03f, 0.1f, 0.05f), metal, 10f);
        Box(t, layer, new Vector3(0, -0.13f, 0.18f), new Vector3(0.03f, 0.08f, 0.05f), metal, 28f);
        Box(t, layer, new Vector3(0, -0.04f, 0f), new Vector3(0.035f, 0.09f, 0.04f), wood, 15f);
        Box(t, layer, new Vector3(0, 0.0f, -0.2f), new Vector3(0.045f, 0.07f, 0.24f), wood, -6f);
        return Muzzle(t, 0.045f, 0.59f);
    }

    static Transform Shotgun(Transform t, int layer, bool mk2)
    {
        var wood = Mat(mk2 ? Black : Wood, mk2);
        var metal = Mat(Gunmetal);
        Box(t, layer, new Vector3(0, 0.03f, 0.06f), new Vector3(0.05f, 0.07f, 0.24f), metal);
        Tube(t, layer, 0, 0.05f, 0.16f, 0.62f, 0.032f, metal);
        Tube(t, layer, 0, 0.015f, 0.16f, 0.55f, 0.026f, metal);
        Box(t, layer, new Vector3(0, 0.012f, 0.36f), new Vector3(0.05f, 0.045f, 0.14f), wood);
        Box(t, layer, new Vector3(0, -0.04f, -0.02f), new Vector3(0.035f, 0.09f, 0.045f), wood, 18f);
        Box(t, layer, new Vector3(0, -0.01f, -0.22f), new Vector3(0.05f, 0.09f, 0.26f), wood, -8f);
        return Muzzle(t, 0.05f, 0.63f);
    }

    static Transform Marksman(Transform t, int layer, bool mk2, bool compact)
    {
        var body = Mat(mk2 ? Olive : compact ? Tan : Black, mk2);
        var metal = Mat(Gunmetal);
        float barrel = compact ? 0.62f : 0.72f;
        Box(t, layer, new Vector3(0, 0.03f, 0.1f), new Vector3(0.05f, 0.07f, 0.4f), body);
        Tube(t, layer, 0, 0.045f, 0.3f, barrel, 0.022f, metal);
        Box(t, layer, new Vector3(0, -0.05f, 0.12f), new Vector3(0.03f, 0.08f, 0.06f), metal);
        Box(t, layer, new Vector3(0, -0.04f, -0.02f), new Vector3(0.035f, 0.09f, 0.04f), body, 15f);
        Box(t, layer, new Vector3(0, 0.0f, -0.24f), new Vector3(0.045f, 0.1f, 0.26f), body, -4f);
        // Scope with its lenses.
        Tube(t, layer, 0, 0.11f, -0.02f, 0.24f, 0.04f, metal);
        Tube(t, layer, 0, 0.11f, 0.2f, 0.26f, 0.055f, metal);
        Tube(t, layer, 0, 0.11f, 0.26f, 0.262f, 0.05f, new Material(Lens) { emission = 0.4f });
        Box(t, layer, new Vector3(0, 0.08f, 0.11f), new Vector3(0.02f, 0.04f, 0.02f), metal);
        return Muzzle(t, 0.045f, barrel + 0.01f);
    }

    static Transform Heavy(Transform t, int layer, bool mk2)
    {
        var body = Mat(mk2 ? Tan : Olive, mk2);
        var metal = Mat(Gunmetal);
        Box(t, layer, new Vector3(0, 0.03f, 0.12f), new Vector3(0.07f, 0.09f, 0.46f), body);
        Tube(t, layer, 0, 0.05f, 0.34f, 0.86f, 0.034f, metal);
        // Muzzle brake and bipod legs.
        Box(t, layer, new Vector3(0, 0.05f, 0.86f), new Vector3(0.06f, 0.045f, 0.07f), metal);
        Box(t, layer, new Vector3(0.03f, -0.04f, 0.52f), new Vector3(0.012f, 0.12f, 0.012f), metal, 20f);
        Box(t, layer, new Vector3(-0.03f, -0.04f, 0.52f), new Vector3(0.012f, 0.12f, 0.012f), metal, 20f);
        Box(t, layer, new Vector3(0, -0.06f, 0.16f), new Vector3(0.04f, 0.1f, 0.08f), metal);
        Box(t, layer, new Vector3(0, -0.045f, -0.02f), new Vector3(0.04f, 0.1f, 0.045f), body, 15f);
        Box(t, layer, new Vector3(0, 0.0f, -0.27f), new Vector3(0.055f, 0.12f, 0.28f), body, -3f);
        Tube(t, layer, 0, 0.13f, -0.04f, 0.3f, 0.05f, metal);
        Tube(t, layer, 0, 0.13f, 0.24f, 0.32f, 0.07f, metal);
        Tube(t, layer, 0, 0.13f, 0.32f, 0.322f, 0.064f, new Material(Lens) { emission = 0.4f });
        return Muzzle(t, 0.05f, 0.9f);
    }

    /// <summary>Empty hands: two forearms at the bottom of the view.</summary>
    public static void Hands(Transform parent, int layer)
    {
        var skin = new Material(new Color(0.75f, 0.57f, 0.45f));
        var sleeve = new Material(Olive, SurfacePattern.Camo, 12f);
        Box(parent, layer, new Vector3(0.1f, -0.12f, 0.12f), new Vector3(0.06f, 0.06f, 0.22f), sleeve, -8f);
        Box(parent, layer, new Vector3(0.1f, -0.11f, 0.25f), new Vector3(0.05f, 0.05f, 0.06f), skin, -8f);
        Box(parent, layer, new Vector3(-0.14f, -0.14f, 0.1f), new Vector3(0.06f, 0.06f, 0.2f), sleeve, -8f);
    }
}
