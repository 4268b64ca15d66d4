// BlastEffect — what a barrel or a mine going up looks like: a flash, a fireball that swells and fades, sparks, smoke and debris.
using System.Numerics;
using Quorvale.Game.Enemies;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// One showing of a blast, reused from a pool: <see cref="Play"/> takes a copy, lights it and hands it back once the
/// smoke has thinned away, so a blast in steady play builds nothing.
/// </summary>
public sealed class BlastEffect : GameBehaviour
{
    public const int Lobes = 6, Sparks = 16, Smokes = 9, Debris = 8;
    /// <summary>Seconds from the flash until the last smoke has gone.</summary>
    public const float Life = 3.4f;
    const float CoreLife = 0.28f, BallLife = 0.9f, SparkLife = 0.7f, SmokeStart = 0.08f, SmokeLife = 3f,
        DebrisLife = 1.8f, LightLife = 0.3f;

    // The core adds light; the fireball and the smoke cover what is behind them by their alpha.
    static readonly Material CoreMaterial = new(new Color(1f, 0.9f, 0.6f)) { unlit = true, emission = 1f, blend = BlendMode.Additive };
    static readonly Material BallMaterial = new(new Color(1f, 0.55f, 0.15f), SurfacePattern.Noise, 1.2f) { unlit = true, emission = 1f, blend = BlendMode.Alpha };
    static readonly Material SparkMaterial = new(new Color(1f, 0.78f, 0.38f)) { unlit = true, emission = 1f, blend = BlendMode.Additive };
    static readonly Material SmokeMaterial = new(new Color(0.2f, 0.19f, 0.18f), SurfacePattern.Noise, 1.5f) { blend = BlendMode.Alpha };
    static readonly Material DebrisMaterial = new(new Color(0.16f, 0.14f, 0.12f));

    public static readonly Prefab Template = new("Blast", Build);

    MeshRenderer core = null!;
    readonly MeshRenderer[] lobe = new MeshRenderer[Lobes];
    readonly Vector3[] lobeDir = new Vector3[Lobes];
    readonly float[] lobeLife = new float[Lobes];
    readonly MeshRenderer[] spark = new MeshRenderer[Sparks], smoke = new MeshRenderer[Smokes];
    readonly MeshRenderer[] debris = new MeshRenderer[Debris];
    readonly Vector3[] sparkVelocity = new Vector3[Sparks], smokeDrift = new Vector3[Smokes];
    readonly Vector3[] debrisVelocity = new Vector3[Debris], debrisSpin = new Vector3[Debris];
    readonly float[] debrisSize = new float[Debris];
    Light flash = null!;
    AudioSource voice = null!;
    Vector3 origin;
    float size = 1f, age;

    /// <summary>The time since the flash; past <see cref="Life"/> the copy is back in its pool.</summary>
    public float Age => age;

    /// <summary>Readies <paramref name="count"/> copies while the scene loads, so the first blasts build nothing.</summary>
    public static void Warm(int count) => PrefabPool.Of(Template).Warm(count);

    /// <summary>A blast about <paramref name="size"/> m in radius at <paramref name="at"/>, with its bang from the copy's own voice.</summary>
    public static BlastEffect Play(Vector3 at, float size, AudioClip? sound = null)
    {
        var go = PrefabPool.Take(Template, at, Quaternion.Identity);
        var fx = go.GetComponent<BlastEffect>()!;
        fx.Ignite(size);
        float keep = Life;
        if (sound is not null && Quorvale.Game.Player.PlayAudioAtPos.instance is not null)
        {
            Quorvale.Game.Player.PlayAudioAtPos.Play(fx.voice, sound, 1f, 1f, 1f);
            keep = MathF.Max(keep, sound.length);
        }
        PrefabPool.Release(go, keep);
        return fx;
    }

    static GameObject Build()
    {
        var root = new GameObject("Blast") { layer = Layers.IgnoreRaycast };
        var fx = root.AddComponent<BlastEffect>();
        fx.core = Part(root, "Blast Core", Mesh.Sphere, CoreMaterial);
        for (int i = 0; i < Lobes; i++) fx.lobe[i] = Part(root, "Blast Fireball", Mesh.Sphere, BallMaterial);
        for (int i = 0; i < Sparks; i++) fx.spark[i] = Part(root, "Blast Spark", Mesh.Cube, SparkMaterial);
        for (int i = 0; i < Smokes; i++) fx.smoke[i] = Part(root, "Blast Smoke", Mesh.Sphere, SmokeMaterial);
        for (int i = 0; i < Debris; i++) fx.debris[i] = Part(root, "Blast Debris", Mesh.Cube, DebrisMaterial);
        var light = new GameObject("Blast Light") { layer = Layers.IgnoreRaycast };
        light.transform.SetParent(root.transform, false);
        fx.flash = light.AddComponent<Light>();
        fx.flash.type = LightType.Point;
        fx.flash.color = new Color(1f, 0.62f, 0.28f);
        fx.flash.enabled = false;
        fx.voice = root.AddComponent<AudioSource>();
        fx.voice.playOnAwake = false;
        return root;
    }

    static MeshRenderer Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { layer = Layers.IgnoreRaycast };
        go.transform.SetParent(root.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.enabled = false;
        return r;
    }

    // Back in the pool (its time may come in the same frame as its last smoke): nothing of it stays lit.
    public override void OnDisable()
    {
        core.enabled = false;
        foreach (var r in lobe) r.enabled = false;
        foreach (var r in spark) r.enabled = false;
        foreach (var r in smoke) r.enabled = false;
        foreach (var r in debris) r.enabled = false;
        flash.enabled = false;
    }

    /// <summary>Starts the blast from its flash, where the copy stands now.</summary>
    public void Ignite(float size)
    {
        this.size = MathF.Max(0.2f, size);
        age = 0f;
        origin = transform.position;
        core.enabled = true;
        core.transform.position = origin;
        // A few lobes rolling out and up read as fire; one ball reads as a dome.
        for (int i = 0; i < Lobes; i++)
        {
            var dir = Rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) * 0.7f + 0.3f;
            lobeDir[i] = i == 0 ? new Vector3(0f, 0.4f, 0f) : Vector3.Normalize(dir);
            lobeLife[i] = BallLife * Rng.Range(0.75f, 1.1f);
            lobe[i].transform.position = origin;
            lobe[i].enabled = true;
        }
        for (int i = 0; i < Sparks; i++)
        {
            var dir = Rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) * 0.8f + 0.25f;
            sparkVelocity[i] = dir * (this.size * Rng.Range(4f, 9f));
            spark[i].transform.position = origin;
            spark[i].enabled = true;
        }
        for (int i = 0; i < Smokes; i++)
        {
            float a = (i + Rng.Range(-0.3f, 0.3f)) * MathF.Tau / Smokes, reach = Rng.Range(0.3f, 1.1f);
            smokeDrift[i] = new Vector3(MathF.Cos(a) * reach, Rng.Range(1f, 2.8f), MathF.Sin(a) * reach) * this.size;
            smoke[i].transform.position = origin;
            smoke[i].enabled = false;
        }
        for (int i = 0; i < Debris; i++)
        {
            var dir = Rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) + 0.5f;
            debrisVelocity[i] = dir * (this.size * Rng.Range(2.5f, 5.5f));
            debrisSpin[i] = new Vector3(Rng.Range(-720f, 720f), Rng.Range(-720f, 720f), 0f);
            debrisSize[i] = this.size * Rng.Range(0.06f, 0.14f);
            var t = debris[i].transform;
            t.position = origin;
            t.localScale = new Vector3(debrisSize[i], debrisSize[i] * 0.6f, debrisSize[i] * 1.3f);
            debris[i].enabled = true;
        }
        flash.range = 8f * this.size;
        flash.intensity = 6f;
        flash.enabled = true;
        Show(0f);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        float before = age;
        age += dt;
        Show(dt);
        if (before < 0.3f && age >= 0.3f && LaunchOptions.TakingShots) LaunchOptions.RequestShot("explosion");
    }

    void Show(float dt)
    {
        // The core: a white-hot flash that swells fast and is gone in a quarter of a second.
        float kc = age / CoreLife;
        if (kc < 1f)
        {
            float s = size * (0.5f + 1.3f * MathF.Sqrt(kc));
            core.transform.localScale = new Vector3(s, s, s);
            core.colorOverride = new Color(1f, 0.9f, 0.6f, 1f - kc);
        }
        else core.enabled = false;

        // The fireball: lobes that swell outwards, redden and thin to nothing.
        for (int i = 0; i < Lobes; i++)
        {
            var r = lobe[i];
            if (!r.enabled) continue;
            float kb = age / lobeLife[i];
            if (kb >= 1f) { r.enabled = false; continue; }
            float grow = MathF.Sqrt(kb);
            float s = size * (i == 0 ? 0.7f + 1.1f * grow : 0.4f + 0.85f * grow);
            var t = r.transform;
            t.localScale = new Vector3(s, s * 0.9f, s);
            // Lifted off the ground, so the ground does not cut it into a dome.
            t.position = origin + new Vector3(0f, size * 0.35f, 0f) + lobeDir[i] * (size * 1.2f * grow);
            var c = kb < 0.35f
                ? Color.Lerp(new Color(1f, 0.92f, 0.55f), new Color(1f, 0.5f, 0.12f), kb / 0.35f)
                : Color.Lerp(new Color(1f, 0.5f, 0.12f), new Color(0.3f, 0.12f, 0.06f), (kb - 0.35f) / 0.65f);
            float fade = 1f - kb;
            r.colorOverride = new Color(c.r, c.g, c.b, 0.95f * MathF.Sqrt(fade) * fade);
        }

        float ks = age / SparkLife;
        for (int i = 0; i < Sparks; i++)
        {
            var r = spark[i];
            if (!r.enabled) continue;
            if (ks >= 1f) { r.enabled = false; continue; }
            sparkVelocity[i] += Physics.gravity * dt;
            var t = r.transform;
            t.position += sparkVelocity[i] * dt;
            // A streak along its flight, shorter as it slows.
            float speed = sparkVelocity[i].Length();
            if (speed > 1e-3f) t.rotation = Quat.LookRotation(sparkVelocity[i] / speed);
            t.localScale = new Vector3(0.04f, 0.04f, MathF.Max(0.05f, speed * 0.03f));
            r.colorOverride = new Color(1f, 0.78f, 0.38f, 1f - ks);
        }

        // Smoke rolls up from inside the fireball, grows and thins away.
        for (int i = 0; i < Smokes; i++)
        {
            var r = smoke[i];
            float k = (age - SmokeStart - i * 0.04f) / SmokeLife;
            if (k < 0f) continue;
            if (k >= 1f) { r.enabled = false; continue; }
            r.enabled = true;
            float rise = 1f - (1f - k) * (1f - k);
            var t = r.transform;
            t.position = origin + smokeDrift[i] * rise + new Vector3(0f, size * 0.3f, 0f);
            // Thin puffs of varied size: where several overlap the smoke is dense, at its edges it is a haze.
            float s = size * (0.5f + 0.08f * (i % 4) + 1.3f * rise);
            t.localScale = new Vector3(s, s * 0.9f, s);
            float inAlpha = MathF.Min(1f, k * 8f);
            float grey = 0.14f + 0.22f * k;
            r.colorOverride = new Color(grey, grey * 0.96f, grey * 0.92f, 0.36f * inAlpha * (1f - k));
        }

        // Debris: thrown out, falls back to the blast's footing and lies there until it shrinks away.
        float floor = origin.Y - size * 0.2f;
        float kd = age / DebrisLife;
        for (int i = 0; i < Debris; i++)
        {
            var t = debris[i].transform;
            if (kd >= 1f) { debris[i].enabled = false; continue; }
            var p = t.position;
            if (p.Y > floor || debrisVelocity[i].Y > 0f)
            {
                debrisVelocity[i] += Physics.gravity * dt;
                p += debrisVelocity[i] * dt;
                if (p.Y < floor) { p.Y = floor; debrisVelocity[i] = Vector3.Zero; }
                t.position = p;
                t.rotation = t.rotation * Quat.Euler(debrisSpin[i].X * dt, debrisSpin[i].Y * dt, 0f);
            }
            float shrink = kd < 0.75f ? 1f : 1f - (kd - 0.75f) / 0.25f;
            float d = debrisSize[i] * shrink;
            t.localScale = new Vector3(d, d * 0.6f, d * 1.3f);
        }

        float kl = age / LightLife;
        if (kl < 1f) flash.intensity = 6f * (1f - kl) * (1f - kl);
        else flash.enabled = false;
    }
}
