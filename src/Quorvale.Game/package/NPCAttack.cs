// NPCAttack — an enemy soldier's rifle: bursts of aimed rays from the eyes, their damage, flash and sound.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public class NPCAttack : GameBehaviour
{
    public AI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public GameObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 100f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public MeshRenderer? muzzleFlash;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public float shootStartTime;
    public int bulletsPerClip = 50;
    public int ammo = 150;
    public float reloadTime = 1.75f;

    /// <summary>The soldier's own sound source for the shots; found in set-up when left empty.</summary>
    public AudioSource? fireFx;
    /// <summary>Where the flash, its light and the tracers start: "Muzzle" under the rifle, else the eyes.</summary>
    public Transform? muzzle;

    /// <summary>Seconds the muzzle light burns after a shot, and a tracer takes to fade.</summary>
    public float lightTime = 0.05f, tracerFade = 0.1f;
    public float lightRange = 6f, lightIntensity = 2.5f;
    public Color lightColor = new(1f, 0.75f, 0.4f);

    /// <summary>Shots fired since the component was enabled, for read-outs and tests.</summary>
    public int ShotCount { get; private set; }
    /// <summary>Where the latest shot ended: its hit point or the end of its reach.</summary>
    public Vector3 LastShotEnd { get; private set; }
    public bool LastShotHit { get; private set; }

    static readonly Color TracerColor = new(1f, 0.85f, 0.5f);
    const int TracerCount = 3;
    const float TracerReach = 18f;
    /// <summary>Beyond this distance the flash grows with distance, holding its size on screen.</summary>
    const float FlashTrueSizeRange = 12f;
    Vector3 flashScale;

    // Tracers and the light are made once per soldier and reused, so a shot makes nothing new.
    GameObject? effectsRoot;
    readonly Transform[] tracers = new Transform[TracerCount];
    readonly MeshRenderer[] tracerLooks = new MeshRenderer[TracerCount];
    readonly float[] tracerAge = new float[TracerCount];
    int nextTracer;
    Light? flashLight;
    float lightStart = float.NegativeInfinity;

    public override void OnEnable()
    {
        myTransform = transform;
        AIComponent = GetComponent<AI>();
        var kick = Camera.main?.GetComponent<CameraKick>();
        playerObj = kick?.playerObj ?? AIComponent?.playerObj;
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();
        WeaponEffectsComponent = FindEffects(kick);
        shootStartTime = -2f * fireRate;
        FindFireFx();
        if (muzzle == null) muzzle = transform.FindDeep("Rifle")?.FindDeep("Muzzle");
        MakeEffects();
    }

    public override void OnDisable() => HideEffects();

    public override void OnDestroy()
    {
        if (effectsRoot is not null) Destroy(effectsRoot);
    }

    /// <summary>The player's weapon object holds the impact effects that every gun shares.</summary>
    WeaponEffects? FindEffects(CameraKick? kick)
    {
        var fps = AIComponent?.playerObj?.GetComponent<FPSPlayer>();
        var weapons = kick?.weaponObj ?? fps?.WeaponBehaviorComponent?.gameObject;
        return weapons?.GetComponentInChildren<WeaponEffects>() ?? FindObjectOfType<WeaponEffects>();
    }

    static readonly List<AudioSource> sources = new(4);

    /// <summary>The first sound source of the soldier that is not its footsteps' source.</summary>
    void FindFireFx()
    {
        if (fireFx is not null) return;
        var footsteps = AIComponent?.footStepsFx;
        sources.Clear();
        gameObject.GetComponents(sources);
        for (int i = 0; i < sources.Count && fireFx is null; i++)
            if (sources[i] != footsteps) fireFx = sources[i];
        sources.Clear();
    }

    public void Fire()
    {
        float now = Time.time;
        if (reloading)
        {
            shooting = false;
            return;
        }
        if (!shooting)
        {
            FireOneShot();
            shootStartTime = now;
            shooting = true;
            doneShooting = false;
            return;
        }
        if (now <= shootStartTime + fireRate) return;
        shooting = false;
    }

    public override void Update()
    {
        float now = Time.time;
        if (now > shootStartTime + fireRate) shooting = false;
        if (!doneShooting && shotsFired < randShotsAmt + burstShots)
        {
            Fire();
            // Drawn after the burst's first shot, which therefore counts against the previous draw.
            if (!randBurstState)
            {
                randShotsAmt = Rng.Range(0, randomShots);
                randBurstState = true;
            }
        }
        else
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
        }
        FadeTracers();
    }

    public override void LateUpdate()
    {
        float now = Time.time;
        if (muzzleFlash is not null)
        {
            float e = now - shootStartTime;
            if (e < fireRate / 3f && mFlashState)
            {
                muzzleFlash.enabled = true;
                mFlashState = false;
                // Far off, a true-size flash is a pixel: it keeps a readable size on screen, as the eye would catch it.
                if (flashScale.X == 0f) flashScale = muzzleFlash.transform.localScale;
                float grow = 1f;
                if (Camera.main is { } view)
                    grow = MathF.Max(1f, Vector3.Distance(view.transform.position, muzzleFlash.transform.position) / FlashTrueSizeRange);
                muzzleFlash.transform.localScale = flashScale * grow;
            }
            if (e >= fireRate / 3f && !mFlashState) muzzleFlash.enabled = false;
        }
        if (flashLight is not null && flashLight.gameObject.activeSelf)
        {
            if (now - lightStart >= lightTime) flashLight.gameObject.SetActive(false);
            else flashLight.transform.position = MuzzlePoint();
        }
    }

    /// <summary>One shot: aim, the ray, its push, impact, damage, and the sound, hit or miss.</summary>
    void FireOneShot()
    {
        var ai = AIComponent;
        var me = myTransform ?? transform;
        Vector3 seen = ai?.lastVisibleTargetPosition ?? Vector3.Zero;
        if (ai is null || ai.TargetAIComponent is null)
        {
            var walker = FPSWalker;
            bool low = walker is not null && (walker.crouched || walker.prone);
            Vector3 up = playerObj is not null ? playerObj.transform.up : Vector3.UnitY;
            targetPos = low ? seen : seen + up * (ai?.targetEyeHeight ?? 0f);
        }
        else if (Vector3.Distance(me.position, seen) <= 2.5f) targetPos = seen;
        else
        {
            float a = inaccuracy;
            targetPos = new Vector3(seen.X + Rng.Range(-a, a), seen.Y + Rng.Range(-a, a), seen.Z + Rng.Range(-a, a));
        }

        rayOrigin = me.position + new Vector3(0f, ai?.eyeHeight ?? 0f, 0f);
        targetDir = Vec3.Normalized(targetPos - rayOrigin);

        int mask = ai?.searchMask ?? AI.SearchLayers;
        LastShotHit = Cast(me, mask, out RaycastHit hit);
        if (LastShotHit)
        {
            LastShotEnd = hit.point;
            var struck = hit.collider.gameObject;
            hit.rigidbody?.AddForceAtPosition(targetDir * (force / (Time.fixedDeltaTime * 100f)), hit.point);
            bool player = struck.layer is Layers.Player or Layers.Lean;
            if (!player)
            {
                WeaponEffectsComponent ??= FindEffects(null);
                WeaponEffectsComponent?.ImpactEffects(hit, true);
            }
            damageAmt = Rng.Range(damage, 2f * damage);
            DamageRouter.Deal(struck, damageAmt, Vector3.Zero, me.position, me, false);
        }
        else LastShotEnd = rayOrigin + targetDir * range;

        if (fireFx is not null && firesnd is not null)
        {
            fireFx.clip = firesnd;
            fireFx.pitch = Rng.Range(fireFxRandPitch, 1f);
            // Always 0.9, whatever the source's own volume.
            if (fireFx.volume > 0f) fireFx.PlayOneShot(firesnd, 0.9f / fireFx.volume);
        }

        ShowShot(LastShotEnd);
        ShotCount++;
        shotsFired++;
        mFlashState = true;
        enabled = true;
    }

    static readonly RaycastHit[] rayHits = new RaycastHit[8];

    /// <summary>
    /// The shot's ray: the nearest collider that is not part of the soldier firing it (its head zone, say), leaving
    /// out, as the closest-hit ray does, colliders the ray starts inside.
    /// </summary>
    bool Cast(Transform me, int mask, out RaycastHit hit)
    {
        int n = Physics.RaycastNonAlloc(rayOrigin, targetDir, rayHits, range, mask);
        hit = default;
        bool found = false;
        for (int i = 0; i < n && !found; i++)
        {
            if (rayHits[i].distance <= 0f || rayHits[i].collider.transform.IsChildOf(me)) continue;
            hit = rayHits[i];
            found = true;
        }
        // The buffer outlives the level: colliders left in it would keep a finished scene in memory.
        Array.Clear(rayHits, 0, n);
        return found;
    }

    Vector3 MuzzlePoint() =>
        muzzle != null ? muzzle.position : (myTransform ?? transform).position + new Vector3(0f, AIComponent?.eyeHeight ?? 0f, 0f);

    // ---------- effects a player sees: the muzzle light and a tracer ----------

    void MakeEffects()
    {
        if (effectsRoot is not null) return;
        // Not under the soldier: tracers stay where they were fired while the soldier moves on.
        effectsRoot = new GameObject("NPC Gun Effects") { layer = Layers.IgnoreRaycast };
        var mat = new Material(TracerColor) { unlit = true, emission = 1f, blend = BlendMode.Additive };
        for (int i = 0; i < TracerCount; i++)
        {
            var g = new GameObject("NPC Tracer") { layer = Layers.IgnoreRaycast };
            g.transform.SetParent(effectsRoot.transform, false);
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.material = mat;
            g.SetActive(false);
            tracers[i] = g.transform;
            tracerLooks[i] = r;
        }
        var l = new GameObject("NPC Muzzle Light") { layer = Layers.IgnoreRaycast };
        l.transform.SetParent(effectsRoot.transform, false);
        flashLight = l.AddComponent<Light>();
        flashLight.type = LightType.Point;
        flashLight.range = lightRange;
        flashLight.intensity = lightIntensity;
        flashLight.color = lightColor;
        l.SetActive(false);
    }

    void ShowShot(Vector3 end)
    {
        Vector3 from = MuzzlePoint();
        if (flashLight is not null)
        {
            lightStart = Time.time;
            flashLight.transform.position = from;
            flashLight.gameObject.SetActive(true);
        }
        Vector3 d = end - from;
        float len = d.Length();
        // The streak is the round leaving the muzzle: drawn all the way to a target beside the view, it would smear
        // across the screen (the crack of a round past the head is the sound's job).
        if (len > TracerReach)
        {
            d *= TracerReach / len;
            len = TracerReach;
        }
        if (len < 0.05f || tracers[0] is null) return;
        int i = nextTracer;
        nextTracer = (nextTracer + 1) % TracerCount;
        var t = tracers[i];
        t.position = from + d * 0.5f;
        t.rotation = Quat.LookRotation(d / len);
        t.localScale = new Vector3(0.015f, 0.015f, len);
        tracerAge[i] = 0f;
        tracerLooks[i].colorOverride = TracerColor;
        t.gameObject.SetActive(true);
    }

    void FadeTracers()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < TracerCount; i++)
        {
            var t = tracers[i];
            if (t is null || !t.gameObject.activeSelf) continue;
            tracerAge[i] += dt;
            float k = 1f - tracerAge[i] / tracerFade;
            if (k <= 0f)
            {
                t.gameObject.SetActive(false);
                continue;
            }
            // Additive: a darker colour is a fainter streak.
            tracerLooks[i].colorOverride = new Color(TracerColor.r * k, TracerColor.g * k, TracerColor.b * k, k);
        }
    }

    void HideEffects()
    {
        for (int i = 0; i < TracerCount; i++)
            if (tracers[i] is not null && !tracers[i].IsDestroyed) tracers[i].gameObject.SetActive(false);
        if (flashLight is not null && !flashLight.IsDestroyed) flashLight.gameObject.SetActive(false);
        if (muzzleFlash is not null && !muzzleFlash.IsDestroyed) muzzleFlash.enabled = false;
    }

    /// <summary>The tracers currently drawn, for tests and read-outs.</summary>
    public int VisibleTracers
    {
        get
        {
            int n = 0;
            for (int i = 0; i < TracerCount; i++)
                if (tracers[i] is not null && tracers[i].gameObject.activeSelf) n++;
            return n;
        }
    }

    public bool LightShown => flashLight is not null && flashLight.gameObject.activeSelf;
}
