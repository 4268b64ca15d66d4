// BurningWreck — what is left of a destroyed tank: a blackened hull with flickering fire and rising smoke.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// The burnt-out tank, built inactive as the tank's first child and switched on by its death. Just before the tank
/// object goes it moves out to the tank's parent, so the wreck stays in the level and burns on.
/// </summary>
public sealed class BurningWreck : GameBehaviour
{
    /// <summary>Seconds after it is switched on that the wreck leaves the tank (which goes 3.1 s after its death).</summary>
    public float leaveAfter = 2.9f;
    /// <summary>Seconds a smoke puff takes to rise and fade.</summary>
    public float smokeLife = 4.5f;
    public float smokeRise = 9f;

    Transform[] fires = [];
    MeshRenderer[] fireLooks = [];
    Vector3[] fireScales = [];
    Transform[] puffs = [];
    MeshRenderer[] puffLooks = [];
    Vector3 smokeFrom;
    float shownAt;
    bool left;

    static readonly Material Charred = new(new Color(0.07f, 0.065f, 0.06f), SurfacePattern.Noise, 3f);
    static readonly Material Ash = new(new Color(0.16f, 0.15f, 0.14f), SurfacePattern.Noise, 5f);
    // Additive flames brighten what is behind them; alpha smoke darkens it.
    static readonly Material Flame = new(new Color(1f, 0.5f, 0.12f)) { unlit = true, emission = 1f, blend = BlendMode.Additive };
    static readonly Material Smoke = new(new Color(0.12f, 0.11f, 0.1f, 0.5f)) { blend = BlendMode.Alpha };

    /// <summary>The wreck of a 7 m tank under <paramref name="parent"/>, inactive; returns its object.</summary>
    public static GameObject Build(Transform parent)
    {
        var root = VehicleModels.Pivot(parent, "Wreck", Vector3.Zero);
        var t = root.transform;
        VehicleModels.Part(t, "Hull", Mesh.Cube, Charred, new Vector3(0, 0.95f, 0), new Vector3(3.0f, 0.8f, 6.4f), new Vector3(0, 0, 2));
        VehicleModels.Part(t, "Glacis", Mesh.Cube, Charred, new Vector3(0, 1.0f, 3.3f), new Vector3(2.9f, 0.6f, 1.1f), new Vector3(-28, 0, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            VehicleModels.Part(t, "Track", Mesh.Cube, Ash, new Vector3(side * 1.75f, 0.5f, 0), new Vector3(0.8f, 0.95f, 7.0f));
            for (int k = 0; k < 6; k++)
                VehicleModels.Part(t, "Wheel", Mesh.Cylinder, Charred, new Vector3(side * 2.17f, 0.5f, -2.6f + k * 1.04f), new Vector3(0.8f, 0.06f, 0.8f), new Vector3(0, 0, 90));
        }
        // The turret was lifted and thrown askew by the blast; the gun droops.
        var turret = VehicleModels.Pivot(t, "Turret", new Vector3(0.3f, 1.45f, -0.4f), 28f);
        turret.transform.localRotation = Quat.Euler(-6f, 28f, 9f);
        VehicleModels.Part(turret.transform, "Body", Mesh.Cube, Charred, new Vector3(0, 0.4f, 0), new Vector3(2.4f, 0.7f, 3.0f));
        VehicleModels.Part(turret.transform, "Gun", Mesh.Cylinder, Charred, new Vector3(0, 0.1f, 3.9f), new Vector3(0.22f, 2.3f, 0.22f), new Vector3(104, 0, 0));

        var w = root.AddComponent<BurningWreck>();
        var fireAt = new[] { new Vector3(0f, 2.2f, -0.4f), new Vector3(0.9f, 1.7f, -2.2f), new Vector3(-0.8f, 1.6f, 1.4f),
            new Vector3(-0.2f, 2.6f, -0.8f), new Vector3(0.6f, 1.8f, 1.9f) };
        var fireSize = new[] { 1.6f, 1.1f, 0.9f, 1.0f, 0.7f };
        w.fires = new Transform[fireAt.Length];
        w.fireLooks = new MeshRenderer[fireAt.Length];
        w.fireScales = new Vector3[fireAt.Length];
        for (int i = 0; i < fireAt.Length; i++)
        {
            var f = VehicleModels.Part(t, "Fire", Mesh.Sphere, Flame, fireAt[i], new Vector3(fireSize[i], fireSize[i] * 1.5f, fireSize[i]));
            w.fires[i] = f.transform;
            w.fireLooks[i] = f.GetComponent<MeshRenderer>()!;
            w.fireScales[i] = f.transform.localScale;
        }
        const int puffCount = 16;
        w.smokeFrom = new Vector3(0f, 2.6f, -0.5f);
        w.puffs = new Transform[puffCount];
        w.puffLooks = new MeshRenderer[puffCount];
        for (int i = 0; i < puffCount; i++)
        {
            var p = VehicleModels.Part(t, "Smoke", Mesh.Sphere, Smoke, w.smokeFrom, Vector3.One);
            w.puffs[i] = p.transform;
            w.puffLooks[i] = p.GetComponent<MeshRenderer>()!;
        }
        root.SetActive(false);
        return root;
    }

    public override void OnEnable() => shownAt = Time.time;

    public override void Update()
    {
        float now = Time.time;
        if (!left && now - shownAt >= leaveAfter)
        {
            left = true;
            var tank = transform.parent;
            if (tank is not null) transform.SetParent(tank.parent, true);
        }

        for (int i = 0; i < fires.Length; i++)
        {
            float n = Mathf.PerlinNoise(now * 7f + i * 3.1f, i * 1.7f);
            float k = 0.7f + 0.6f * n;
            var s = fireScales[i];
            fires[i].localScale = new Vector3(s.X * k, s.Y * (0.8f + 0.5f * n), s.Z * k);
            fireLooks[i].colorOverride = new Color(1f, 0.35f + 0.35f * n, 0.08f + 0.1f * n, 0.55f + 0.45f * n);
        }

        // The puffs take turns: each rises, swells, drifts downwind and thins out, then starts again at the fire.
        for (int i = 0; i < puffs.Length; i++)
        {
            float age = (now / smokeLife + (float)i / puffs.Length) % 1f;
            float size = 1.3f + 5.5f * age;
            float sway = MathF.Sin(i * 2.3f) * 0.9f + MathF.Sin(now * 0.7f + i * 1.3f) * 0.6f;
            puffs[i].localPosition = smokeFrom + new Vector3(4f * age * age + sway * age, smokeRise * MathF.Sqrt(age), 1.5f * age * age + MathF.Cos(i * 1.9f) * 0.7f * age);
            puffs[i].localScale = new Vector3(size, size * 0.75f, size);
            float a = 0.42f * (1f - age) * Mathf.Clamp01(age * 10f);
            puffLooks[i].colorOverride = new Color(0.10f + 0.14f * age, 0.095f + 0.13f * age, 0.09f + 0.12f * age, a);
        }
    }
}
