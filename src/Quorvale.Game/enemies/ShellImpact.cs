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

    Transform[] spark = Array.Empty<Transform>();
    MeshRenderer[] sparkLook = Array.Empty<MeshRenderer>();
    Vector3[] velocity = Array.Empty<Vector3>();
    Light? flash;
    float age;

    // At creation, not at Start: the burst belongs to the frame the shell landed in.
    public override void Awake()
    {
        Vector3 at = transform.position;
        Fireball.Spawn(at, size);
        if (sound is not null) PlayAudioAtPos.instance?.PlayClipAt(sound, at, 1f, 1f, Rng.Range(0.9f, 1.1f));

        var light = new GameObject("Impact Light");
        light.transform.SetParent(transform, false);
        flash = light.AddComponent<Light>();
        flash.type = LightType.Point;
        flash.color = new Color(1f, 0.6f, 0.25f);
        flash.range = 10f * size;
        flash.intensity = 5f;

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
