// ShellImpact — where a shell bursts: a fireball, a spray of sparks, a flash of light and the blast's sound.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Enemies;

public class ShellImpact : GameBehaviour
{
    public float size = 1.6f;
    public int sparks = 10;
    public float sparkSpeed = 9f, sparkLife = 0.3f;
    public AudioClip? sound;

    static readonly Material SparkMaterial = new(new Color(1f, 0.8f, 0.4f)) { unlit = true, emission = 1f, blend = BlendMode.Additive };

    /// <summary>The burst's fireball and its sound: they outlast the burst, so they are copies of their own.</summary>
    static readonly Prefab Glow = new("Fireball", () =>
    {
        var go = Fireball.Spawn(Vector3.Zero, 1f);
        go.GetComponent<Fireball>()!.reusable = true;
        return go;
    });
    static readonly Prefab Bang = new("Burst Sound", () =>
    {
        var go = new GameObject("Burst Sound");
        go.AddComponent<AudioSource>().playOnAwake = false;
        return go;
    });

    Transform[] spark = Array.Empty<Transform>();
    MeshRenderer[] sparkLook = Array.Empty<MeshRenderer>();
    Vector3[] velocity = Array.Empty<Vector3>();
    Light? flash;
    float age;

    // The parts are made once; every showing of the burst (OnEnable) reuses them.
    public override void Awake()
    {
        var light = new GameObject("Impact Light");
        light.transform.SetParent(transform, false);
        flash = light.AddComponent<Light>();
        flash.type = LightType.Point;
        flash.color = new Color(1f, 0.6f, 0.25f);
        flash.range = 10f * size;

        int n = Math.Max(0, sparks);
        spark = new Transform[n];
        sparkLook = new MeshRenderer[n];
        velocity = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var s = new GameObject("Spark");
            s.transform.SetParent(transform, false);
            s.transform.localScale = new Vector3(0.07f, 0.07f, 0.07f);
            var r = s.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.material = SparkMaterial;
            spark[i] = s.transform;
            sparkLook[i] = r;
        }

        // One fireball and one sound ready for each burst, so that a landing builds nothing.
        Grow(Glow);
        Grow(Bang);
    }

    static void Grow(Prefab part)
    {
        var pool = PrefabPool.Of(part);
        pool.Warm(pool.Count + 1);
    }

    // Each showing, the frame the shell landed in: from the first glow, wherever the burst stands now.
    public override void OnEnable()
    {
        if (PrefabPool.IsWarming(gameObject)) return;
        age = 0f;
        Vector3 at = transform.position;
        PrefabPool.Take(Glow, at, Quaternion.Identity).GetComponent<Fireball>()!.Ignite(size);
        if (sound is not null && PlayAudioAtPos.instance is not null)
        {
            var bang = PrefabPool.Take(Bang, at, Quaternion.Identity);
            PlayAudioAtPos.Play(bang.GetComponent<AudioSource>()!, sound, 1f, 1f, Rng.Range(0.9f, 1.1f));
            PrefabPool.Release(bang, sound.length);
        }

        if (flash is not null)
        {
            flash.intensity = 5f;
            flash.enabled = true;
        }
        for (int i = 0; i < spark.Length; i++)
        {
            spark[i].localPosition = Vector3.Zero;
            sparkLook[i].colorOverride = null;
            sparkLook[i].enabled = true;
            var dir = Rng.onUnitSphere;
            dir.Y = MathF.Abs(dir.Y) + 0.2f;
            velocity[i] = dir * (sparkSpeed * Rng.Range(0.5f, 1.2f));
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        float k = Mathf.Clamp01(age / sparkLife);
        for (int i = 0; i < spark.Length; i++)
        {
            velocity[i] += Physics.gravity * dt;
            spark[i].position += velocity[i] * dt;
            float fade = 1f - k;
            sparkLook[i].colorOverride = new Color(fade, 0.75f * fade, 0.35f * fade, fade);
            if (k >= 1f) sparkLook[i].enabled = false;
        }
        if (flash is not null)
        {
            flash.intensity = 5f * (1f - Mathf.Clamp01(age / 0.2f));
            if (age > 0.2f) flash.enabled = false;
        }
    }
}
