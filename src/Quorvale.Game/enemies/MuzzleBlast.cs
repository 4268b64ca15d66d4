// MuzzleBlast — what a launch looks like at the muzzle: a brief flash with its light, then a few puffs of smoke that
// rise and thin out. The parts are made once and reused for every launch of this muzzle.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

/// <summary>
/// Builds a flash sphere, a point light and a set of smoke spheres once in Awake, then replays them
/// for each launch. Fire, called by LookPlayer's spawn1, resets the shared age, places the smoke
/// and gives each puff a drift. Update then advances age, moves the puffs and passes the age to
/// Show, which derives every size, colour and intensity from it. Nothing is created per launch, so
/// a launch during an earlier one's smoke takes the same puffs back to the muzzle.
/// </summary>
public class MuzzleBlast : GameBehaviour
{
    public float flashSize = 1.4f, flashTime = 0.12f;
    public float lightRange = 14f, lightIntensity = 4f;
    public int puffs = 5;
    public float puffLife = 1.6f, puffSize = 0.7f;
    public Color flashColor = new(1f, 0.72f, 0.3f);
    public Color smokeColor = new(0.42f, 0.40f, 0.37f, 0.55f);

    /// <summary>
    /// Shared by all muzzles, so tints and fades go through each renderer's colorOverride and never
    /// into the material.
    /// </summary>
    static readonly Material FlashMaterial = new(Color.white) { unlit = true, emission = 1f, blend = BlendMode.Additive };
    static readonly Material SmokeMaterial = new(Color.white) { unlit = false, blend = BlendMode.Alpha };

    MeshRenderer? flash;
    Light? glow;
    MeshRenderer[] smoke = Array.Empty<MeshRenderer>();
    Vector3[] drift = Array.Empty<Vector3>();
    /// <summary>
    /// The starting value lies beyond puffLife, which keeps Update idle until the first Fire.
    /// </summary>
    float age = float.MaxValue;

    /// <summary>Launches since the scene started, for checks that a shot was seen.</summary>
    public int Fired { get; private set; }

    public override void Awake()
    {
        var f = new GameObject("Muzzle Flash");
        f.transform.SetParent(transform, false);
        flash = f.AddComponent<MeshRenderer>();
        flash.mesh = Mesh.Sphere;
        flash.material = FlashMaterial;
        flash.enabled = false;
        glow = f.AddComponent<Light>();
        glow.type = LightType.Point;
        glow.color = flashColor;
        glow.range = lightRange;
        glow.intensity = 0f;
        glow.enabled = false;

        // The count is read only here: changing puffs later has no effect, and a negative value
        // gives no smoke.
        smoke = new MeshRenderer[Math.Max(0, puffs)];
        drift = new Vector3[smoke.Length];
        for (int i = 0; i < smoke.Length; i++)
        {
            // Not children: the smoke stays where it was made while the barrel turns on.
            var p = new GameObject("Muzzle Smoke");
            var r = p.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere;
            r.material = SmokeMaterial;
            r.enabled = false;
            smoke[i] = r;
        }
    }

    public override void OnDestroy()
    {
        // The puffs have no parent to take them along, so they are removed by hand.
        for (int i = 0; i < smoke.Length; i++)
            if (smoke[i] != null) Destroy(smoke[i].gameObject);
    }

    /// <summary>Shows one launch.</summary>
    public void Fire()
    {
        Fired++;
        age = 0f;
        Vector3 at = transform.position, fwd = transform.forward;
        for (int i = 0; i < smoke.Length; i++)
        {
            var t = smoke[i].transform;
            t.position = at + fwd * (0.3f * i) + Rng.insideUnitSphere * 0.25f;
            drift[i] = fwd * Rng.Range(0.6f, 1.8f) + new Vector3(Rng.Range(-0.3f, 0.3f), Rng.Range(0.8f, 1.5f), Rng.Range(-0.3f, 0.3f));
            smoke[i].enabled = true;
        }
        if (flash is not null) flash.enabled = true;
        if (glow is not null) glow.enabled = true;
        // Applies the starting look at once; otherwise the parts would keep the last launch's
        // final sizes and colours until the next Update.
        Show(0f);
    }

    public override void Update()
    {
        if (age > puffLife) return;
        age += Time.deltaTime;
        float dt = Time.deltaTime;
        for (int i = 0; i < smoke.Length; i++) smoke[i].transform.position += drift[i] * dt;
        Show(age);
        // Reached once per launch, since the next Update returns early.
        if (age > puffLife)
            for (int i = 0; i < smoke.Length; i++) smoke[i].enabled = false;
    }

    void Show(float t)
    {
        float k = Mathf.Clamp01(t / flashTime);
        if (flash is not null)
        {
            if (k >= 1f) flash.enabled = false;
            float s = flashSize * (0.6f + 0.8f * k);
            flash.transform.localScale = new Vector3(s, s, s * 1.6f);
            float fade = 1f - k;
            flash.colorOverride = new Color(flashColor.r * fade, flashColor.g * fade, flashColor.b * fade, fade);
        }
        if (glow is not null)
        {
            // The light outlasts the flash by half: 0.18 s against 0.12 s. Only Show switches
            // either off, so puffLife must be longer than both.
            float lk = Mathf.Clamp01(t / (flashTime * 1.5f));
            glow.intensity = lightIntensity * (1f - lk);
            if (lk >= 1f) glow.enabled = false;
        }
        float m = Mathf.Clamp01(t / puffLife);
        // The square root makes smoke swell fast, then slow: from 0.7 to 1.575 in the first
        // quarter of its life, 2.45 at the end.
        float size = puffSize * (1f + 2.5f * MathF.Sqrt(m));
        var c = new Color(smokeColor.r, smokeColor.g, smokeColor.b, smokeColor.a * (1f - m) * (1f - m));
        for (int i = 0; i < smoke.Length; i++)
        {
            float si = size * (1f - 0.12f * i);
            smoke[i].transform.localScale = new Vector3(si, si, si);
            smoke[i].colorOverride = c;
        }
    }
}
