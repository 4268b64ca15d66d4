// ShellLook — how a homing shell or rocket shows in flight: a glowing round with a fading trail of smoke behind it,
// and the rush of air it carries (the shell's own looping sound source).
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class ShellLook : GameBehaviour
{
    public float roundSize = 0.35f;
    public Color roundColor = new(1f, 0.75f, 0.35f);
    public Color trailColor = new(0.85f, 0.6f, 0.35f, 0.6f);
    /// <summary>Puffs in the trail, and how many frames apart they sit.</summary>
    public int trailPuffs = 8, spacing = 2;
    public float trailSize = 0.32f;

    static readonly Material RoundMaterial = new(Color.white) { unlit = true, emission = 1f, blend = BlendMode.Additive };
    static readonly Material TrailMaterial = new(Color.white) { unlit = true, blend = BlendMode.Alpha };

    MeshRenderer[] trail = Array.Empty<MeshRenderer>();
    Vector3[] history = Array.Empty<Vector3>();
    int head, recorded;

    public override void Awake()
    {
        var round = new GameObject("Round");
        round.transform.SetParent(transform, false);
        round.transform.localScale = new Vector3(roundSize, roundSize, roundSize * 1.8f);
        var r = round.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        r.material = RoundMaterial;
        r.colorOverride = roundColor;

        int n = Math.Max(0, trailPuffs);
        trail = new MeshRenderer[n];
        history = new Vector3[Math.Max(1, n * Math.Max(1, spacing) + 1)];
        for (int i = 0; i < n; i++)
        {
            // Left in the world: the trail marks where the round has been.
            var p = new GameObject("Trail");
            p.transform.position = transform.position;
            var pr = p.AddComponent<MeshRenderer>();
            pr.mesh = Mesh.Sphere;
            pr.material = TrailMaterial;
            pr.enabled = false;
            trail[i] = pr;
        }
    }

    // Each launch starts a new trail at the muzzle: nothing of where a reused round last flew shows.
    public override void OnEnable()
    {
        Vector3 at = transform.position;
        for (int i = 0; i < history.Length; i++) history[i] = at;
        head = 0;
        recorded = 0;
        for (int i = 0; i < trail.Length; i++)
        {
            trail[i].enabled = false;
            trail[i].transform.position = at;
            trail[i].gameObject.SetActive(true);
        }
    }

    // The trail goes with the round it follows.
    public override void OnDisable()
    {
        for (int i = 0; i < trail.Length; i++)
            if (trail[i] != null) trail[i].gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        for (int i = 0; i < trail.Length; i++)
            if (trail[i] != null) Destroy(trail[i].gameObject);
    }

    public override void LateUpdate()
    {
        head = (head + 1) % history.Length;
        history[head] = transform.position;
        if (recorded < history.Length) recorded++;
        int step = Math.Max(1, spacing);
        for (int i = 0; i < trail.Length; i++)
        {
            int back = (i + 1) * step;
            var puff = trail[i];
            if (back >= recorded) { puff.enabled = false; continue; }
            var at = history[(head - back + history.Length * 2) % history.Length];
            // Nothing to draw while the round sits still.
            if (Vector3.DistanceSquared(at, transform.position) < 1e-4f) { puff.enabled = false; continue; }
            float k = (i + 1f) / (trail.Length + 1f);
            float s = trailSize * (1f + 1.5f * k);
            puff.transform.position = at;
            puff.transform.localScale = new Vector3(s, s, s);
            puff.colorOverride = new Color(trailColor.r, trailColor.g, trailColor.b, trailColor.a * (1f - k));
            puff.enabled = true;
        }
    }
}
