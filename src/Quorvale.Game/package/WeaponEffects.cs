// WeaponEffects — what a bullet leaves behind: impact bits, a dust puff and sounds by surface, bullet marks and tracers, all pooled.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class WeaponEffects : GameBehaviour
{
    public int maxMarks = 40, maxTracers = 10, maxBits = 32, maxVoices = 6, maxPuffs = 10;
    public float tracerSpeed = 320f, tracerLength = 2.5f, bitLife = 0.4f, puffLife = 0.7f;

    /// <summary>Impact sounds by surface; one is picked at random per impact.</summary>
    public AudioClip[] fleshImpactSounds = [], dirtImpactSounds = [], metalImpactSounds = [],
        woodImpactSounds = [], glassImpactSounds = [], waterImpactSounds = [];

    static readonly Color MarkColor = new(0.06f, 0.05f, 0.045f);
    static readonly Color FleshColor = new(0.55f, 0.04f, 0.03f);
    static readonly Color DirtColor = new(0.42f, 0.36f, 0.27f);
    static readonly Color SparkColor = new(1f, 0.82f, 0.35f);
    static readonly Color WoodColor = new(0.55f, 0.38f, 0.2f);
    static readonly Color GlassColor = new(0.75f, 0.88f, 0.95f);
    static readonly Color WaterColor = new(0.82f, 0.9f, 1f);
    static readonly Color TracerColor = new(1f, 0.86f, 0.45f);
    const float TracerStart = 4f;

    sealed class Streak
    {
        public required Transform t;
        public required MeshRenderer r;
        public Vector3 from, dir;
        public float travelled, distance;
    }

    sealed class Puff
    {
        public required Transform t;
        public required MeshRenderer r;
        public Vector3 from, rise;
        public Color color;
        public float age, size;
    }

    sealed class Bit
    {
        public required Transform t;
        public required MeshRenderer r;
        public Vector3 velocity;
        public float age;
    }

    GameObject? root;
    Material bitMat = null!, glowMat = null!;
    Transform[] marks = [];
    int nextMark, marksUsed;
    Streak[] tracers = [];
    int nextTracer;
    Bit[] bits = [];
    int nextBit;
    Puff[] puffs = [];
    int nextPuff;
    AudioSource[] voices = [];
    int nextVoice;

    /// <summary>Bullet marks placed so far (capped by the pool).</summary>
    public int MarkCount => marksUsed;
    /// <summary>The marks' pool: the newest mark reuses the oldest slot once it is full.</summary>
    public IReadOnlyList<Transform> Marks => marks;
    public int ImpactCount { get; private set; }

    public override void Awake()
    {
        // The pools live outside the weapons root, which follows the camera.
        root = new GameObject("Weapon Effects");
        var markMat = new Material(MarkColor);
        marks = new Transform[maxMarks];
        for (int i = 0; i < maxMarks; i++)
        {
            var m = PooledLook(root.transform, "Bullet Mark", Mesh.Quad, markMat).transform;
            m.localScale = new Vector3(0.07f, 0.07f, 1f);
            marks[i] = m;
        }
        // Added light that dims along its flight: the streak fades rather than blinking out.
        var tracerMat = new Material(TracerColor) { unlit = true, emission = 1f, blend = BlendMode.Additive };
        tracers = new Streak[maxTracers];
        for (int i = 0; i < maxTracers; i++)
        {
            var r = PooledLook(root.transform, "Tracer", Mesh.Cube, tracerMat);
            tracers[i] = new Streak { t = r.transform, r = r };
        }
        bitMat = new Material(Color.white);
        glowMat = new Material(Color.white) { unlit = true, emission = 1f };
        bits = new Bit[maxBits];
        for (int i = 0; i < maxBits; i++)
        {
            var r = PooledLook(root.transform, "Impact Bit", Mesh.Cube, bitMat);
            bits[i] = new Bit { t = r.transform, r = r };
        }
        var puffMat = new Material(DirtColor) { blend = BlendMode.Alpha };
        puffs = new Puff[maxPuffs];
        for (int i = 0; i < maxPuffs; i++)
        {
            var r = PooledLook(root.transform, "Impact Dust", Mesh.Sphere, puffMat);
            r.gameObject.layer = Layers.IgnoreRaycast;
            puffs[i] = new Puff { t = r.transform, r = r };
        }
        voices = new AudioSource[maxVoices];
        for (int i = 0; i < maxVoices; i++)
        {
            var g = new GameObject("Impact Voice");
            g.transform.SetParent(root.transform, false);
            var s = g.AddComponent<AudioSource>();
            s.spatialBlend = 1f;
            s.maxDistance = 300f;
            s.playOnAwake = false;
            voices[i] = s;
        }
    }

    public override void OnDestroy()
    {
        if (root is not null) Destroy(root);
    }

    /// <summary>Bits and a sound chosen by the struck surface's tag; the enemy body tags share the flesh look.</summary>
    public void ImpactEffects(RaycastHit hit, bool NpcAttack)
    {
        _ = NpcAttack;
        ImpactCount++;
        string tag = hit.collider.gameObject.tag;
        Color c;
        AudioClip[] sounds;
        bool glowing = false;
        int count = 5;
        switch (tag)
        {
            case Tags.Flesh or Tags.Head or Tags.Guard or Tags.Killed:
                c = FleshColor; sounds = fleshImpactSounds; count = 6; break;
            case Tags.Metal:
                c = SparkColor; sounds = metalImpactSounds; glowing = true; break;
            case Tags.Wood:
                c = WoodColor; sounds = woodImpactSounds; break;
            case Tags.Glass:
                c = GlassColor; sounds = glassImpactSounds; break;
            case Tags.Water:
                c = WaterColor; sounds = waterImpactSounds; count = 7; break;
            default:
                c = DirtColor; sounds = dirtImpactSounds; break;
        }
        Vector3 n = hit.normal.LengthSquared() > 0.5f ? hit.normal : Vector3.UnitY;
        DustPuff(hit.point, n, DustColor(hit.collider, tag), tag == Tags.Water ? 1.4f : 1f);
        for (int i = 0; i < count; i++)
        {
            var b = bits[nextBit];
            nextBit = (nextBit + 1) % bits.Length;
            b.t.gameObject.SetActive(true);
            b.t.position = hit.point + n * 0.03f;
            float s = Rng.Range(0.025f, 0.06f);
            b.t.localScale = new Vector3(s, s, s);
            b.t.rotation = Quat.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
            var spread = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            b.velocity = (n * 2.5f + spread * 1.6f) * Rng.Range(0.8f, 1.5f);
            b.age = 0f;
            b.r.colorOverride = c;
            b.r.material = glowing ? glowMat : bitMat;
        }
        if (sounds.Length > 0)
        {
            var v = voices[nextVoice];
            nextVoice = (nextVoice + 1) % voices.Length;
            v.transform.position = hit.point;
            v.pitch = Rng.Range(0.92f, 1.08f) * Time.timeScale;
            v.PlayOneShot(sounds[Rng.Range(0, sounds.Length)], 1f);
        }
    }

    /// <summary>
    /// The colour of the dust a round kicks up: the ground's own colour on terrain (dark earth in the jungle, sand in
    /// the desert, snow in the north), the struck thing's colour on anything else; spray on water, dull smoke off metal.
    /// </summary>
    public static Color DustColor(Collider struck, string tag)
    {
        switch (tag)
        {
            case Tags.Flesh or Tags.Head or Tags.Guard or Tags.Killed: return new Color(0.45f, 0.05f, 0.04f, 0.5f);
            case Tags.Water: return new Color(0.85f, 0.92f, 1f, 0.55f);
            case Tags.Metal: return new Color(0.42f, 0.42f, 0.42f, 0.4f);
            case Tags.Glass: return new Color(0.85f, 0.92f, 0.96f, 0.35f);
        }
        var go = struck.gameObject;
        Color surface;
        var ground = go.GetComponent<Terrain>();
        if (ground is not null) surface = ground.lowColor;
        else
        {
            var look = go.GetComponent<MeshRenderer>();
            surface = look is not null ? look.color : tag == Tags.Wood ? WoodColor : DirtColor;
        }
        // Dust is paler than the ground it comes off.
        var dust = Color.Lerp(surface, new Color(0.78f, 0.74f, 0.66f), 0.25f);
        return new Color(dust.r, dust.g, dust.b, 0.6f);
    }

    /// <summary>A soft puff of <paramref name="color"/> that swells off the surface and thins away; the oldest is reused.</summary>
    public void DustPuff(Vector3 point, Vector3 normal, Color color, float scale = 1f)
    {
        if (puffs.Length == 0) return;
        var p = puffs[nextPuff];
        nextPuff = (nextPuff + 1) % puffs.Length;
        p.from = point + normal * 0.08f;
        p.rise = normal * 0.35f + new Vector3(0f, 0.25f, 0f);
        p.color = color;
        p.age = 0f;
        p.size = 0.28f * scale * Rng.Range(0.85f, 1.2f);
        p.t.position = p.from;
        p.t.localScale = new Vector3(p.size * 0.4f, p.size * 0.4f, p.size * 0.4f);
        p.r.colorOverride = color;
        p.t.gameObject.SetActive(true);
    }

    /// <summary>Dust puffs still showing.</summary>
    public int VisiblePuffs
    {
        get
        {
            int n = 0;
            for (int i = 0; i < puffs.Length; i++)
                if (puffs[i].t.gameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>A small dark mark on the struck surface; the oldest is reused once the pool is full.</summary>
    public void BulletMarks(RaycastHit hit)
    {
        if (marks.Length == 0) return;
        // People bleed rather than scar, and a mark left in the air where a head was would float there.
        var tag = hit.collider.gameObject.tag;
        if (tag is Tags.Head or Tags.Guard or Tags.Killed or Tags.Flesh) return;
        Vector3 n = hit.normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        var m = marks[nextMark];
        nextMark = (nextMark + 1) % marks.Length;
        if (marksUsed < marks.Length) marksUsed++;
        m.gameObject.SetActive(true);
        m.position = hit.point + n * 0.012f;
        // The quad faces -Z: turn it to face out of the surface, at a random roll.
        m.rotation = Quat.LookRotation(-n, MathF.Abs(n.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY) * Quat.Euler(0f, 0f, Rng.Range(0f, 360f));
        float s = Rng.Range(0.05f, 0.08f);
        m.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>A streak of light flying from the muzzle to where the shot ended.</summary>
    public void Tracer(Vector3 from, Vector3 to)
    {
        if (tracers.Length == 0) return;
        Vector3 d = to - from;
        float dist = d.Length();
        if (dist < 1f) return;
        var tr = tracers[nextTracer];
        nextTracer = (nextTracer + 1) % tracers.Length;
        tr.from = from;
        tr.dir = d / dist;
        tr.distance = dist;
        // The streak shows from a few metres out: right at the muzzle, beside the eye, it would smear across the view.
        tr.travelled = MathF.Min(TracerStart, dist);
        tr.t.gameObject.SetActive(true);
        tr.t.rotation = Quat.LookRotation(tr.dir);
        PlaceTracer(tr);
        // The player's flash burns in the frame its tracer leaves.
        if (LaunchOptions.TakingShots) LaunchOptions.RequestShot("muzzle-flash");
    }

    void PlaceTracer(Streak tr)
    {
        float head = MathF.Min(tr.travelled + tracerLength, tr.distance);
        float tail = MathF.Min(tr.travelled, tr.distance);
        tr.t.position = tr.from + tr.dir * ((head + tail) * 0.5f);
        tr.t.localScale = new Vector3(0.012f, 0.012f, MathF.Max(0.01f, head - tail));
        // Additive: a darker colour is a fainter streak, down to a third of its glow where it lands.
        float k = 1f - 0.65f * (tail / tr.distance);
        tr.r.colorOverride = new Color(TracerColor.r * k, TracerColor.g * k, TracerColor.b * k, k);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < tracers.Length; i++)
        {
            var tr = tracers[i];
            if (!tr.t.gameObject.activeSelf) continue;
            tr.travelled += tracerSpeed * dt;
            if (tr.travelled >= tr.distance) tr.t.gameObject.SetActive(false);
            else PlaceTracer(tr);
        }
        for (int i = 0; i < puffs.Length; i++)
        {
            var p = puffs[i];
            if (!p.t.gameObject.activeSelf) continue;
            p.age += dt;
            float k = p.age / puffLife;
            if (k >= 1f)
            {
                p.t.gameObject.SetActive(false);
                continue;
            }
            float grow = 1f - (1f - k) * (1f - k);
            p.t.position = p.from + p.rise * grow;
            float s = p.size * (0.4f + 1.6f * grow);
            p.t.localScale = new Vector3(s, s, s);
            p.r.colorOverride = new Color(p.color.r, p.color.g, p.color.b, p.color.a * (1f - k));
        }
        for (int i = 0; i < bits.Length; i++)
        {
            var b = bits[i];
            if (!b.t.gameObject.activeSelf) continue;
            b.age += dt;
            if (b.age >= bitLife)
            {
                b.t.gameObject.SetActive(false);
                continue;
            }
            b.velocity += new Vector3(0f, -9.81f * dt, 0f);
            b.t.position += b.velocity * dt;
            float k = 1f - b.age / bitLife;
            float s = b.t.localScale.X * (0.96f + 0.04f * k);
            b.t.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>One switched-off look of a pool, built while the scene loads.</summary>
    static MeshRenderer PooledLook(Transform parent, string name, Mesh mesh, Material material)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        g.SetActive(false);
        return r;
    }
}
