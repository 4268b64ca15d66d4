// Explosion — a blast: damage falling off with distance to the player and to anything breakable, a push, a fireball.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public static class Explosion
{
    static readonly Collider[] found = new Collider[64];
    static readonly List<Component> hurtTargets = new(32);
    static readonly List<float> hurtShares = new(32);
    static readonly List<Rigidbody> pushed = new(32);

    /// <summary>Layers a blast reaches: the player, enemies, loose bodies and everything breakable.</summary>
    public const int BlastMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.Weapon));

    /// <summary>Blasts the scene's barrels and mines may set off together (a chain) before a showing must be built mid-play.</summary>
    public const int WarmBlasts = 3;

    /// <summary>A blast is being dealt out (barrels it sets off wait a moment rather than recurse).</summary>
    public static bool InBlast { get; private set; }

    /// <summary>
    /// Hurts and pushes what lies within <paramref name="radius"/> of <paramref name="position"/>; damage and push fall
    /// off linearly to nothing at the edge. <paramref name="source"/> itself is left out.
    /// </summary>
    public static void Blast(Vector3 position, float radius, float damage, float force, GameObject? source, AudioClip? sound)
    {
        if (InBlast) return;
        InBlast = true;
        try { Deal(position, radius, damage, force, source, sound); }
        finally { InBlast = false; }
    }

    static void Deal(Vector3 position, float radius, float damage, float force, GameObject? source, AudioClip? sound)
    {
        BlastEffect.Play(position, radius * 0.3f, sound);

        int n = Physics.OverlapSphereNonAlloc(position, radius, found, BlastMask);
        hurtTargets.Clear();
        hurtShares.Clear();
        pushed.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (c is null) continue;
            var body = c.attachedRigidbody;
            var owner = body is not null ? body.gameObject : c.gameObject;
            if (source is not null && (owner == source || c.gameObject == source)) continue;

            float d = Vector3.Distance(position, c.transform.position);
            float share = Mathf.Clamp01(1f - d / radius);

            // One damage per damageable: the player's body and lean point are one player, a soldier's parts one soldier.
            var target = DamageRouter.BlastTargetOf(owner);
            if (target is not null)
            {
                int k = hurtTargets.IndexOf(target);
                if (k < 0) { hurtTargets.Add(target); hurtShares.Add(share); }
                else if (share > hurtShares[k]) hurtShares[k] = share;
            }

            if (body is not null && !body.isKinematic && !pushed.Contains(body))
            {
                pushed.Add(body);
                body.AddExplosionForce(force, position, radius, 1f, ForceMode.Impulse);
            }
        }
        // The buffer outlives the level: colliders left in it would keep a finished scene in memory.
        Array.Clear(found, 0, n);
        for (int i = 0; i < hurtTargets.Count; i++)
        {
            var target = hurtTargets[i];
            if (target.IsDestroyed) continue;
            DamageRouter.Apply(target, damage * hurtShares[i], Vector3.Zero, position, null, false);
        }
        hurtTargets.Clear();
        hurtShares.Clear();
        pushed.Clear();
    }
}

/// <summary>A short-lived glowing ball that swells and fades where something blew up.</summary>
public class Fireball : GameBehaviour
{
    public float size = 2f, life = 0.55f;
    /// <summary>Switched off rather than removed once burnt out, for an owner that lights it again (<see cref="Ignite"/>).</summary>
    public bool reusable;
    float age;
    MeshRenderer? look;

    // Alpha-blended, so the fade of its colour towards a thin smoke shows.
    static readonly Material FireMaterial = new(new Color(1f, 0.55f, 0.15f)) { unlit = true, emission = 1f, blend = BlendMode.Alpha };

    public static GameObject Spawn(Vector3 position, float size)
    {
        var go = new GameObject("Fireball");
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        r.material = FireMaterial;
        var f = go.AddComponent<Fireball>();
        f.look = r;
        f.Ignite(size);
        return go;
    }

    /// <summary>Starts the fireball at <paramref name="size"/> from its first glow.</summary>
    public void Ignite(float size)
    {
        this.size = size;
        age = 0f;
        if (look is not null) look.colorOverride = null;
        transform.localScale = Vector3.One * (size * 0.3f);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        float k = Mathf.Clamp01(age / life);
        float s = size * (0.3f + 1.7f * MathF.Sqrt(k));
        transform.localScale = new Vector3(s, s, s);
        if (look is not null) look.colorOverride = Color.Lerp(new Color(1f, 0.8f, 0.3f), new Color(0.25f, 0.22f, 0.2f, 0.2f), k);
        if (age < life) return;
        if (reusable) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
