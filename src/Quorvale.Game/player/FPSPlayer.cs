// FPSPlayer — the player's health, death and medic kits in play, and the return from the final kill's slow motion.
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;

namespace Quorvale.Game.Player;

public partial class FPSPlayer : GameBehaviour
{
    /// <summary>The player has died.</summary>
    public static bool PD;

    /// <summary>The final kill has slowed time; the player eases it back to normal speed.</summary>
    public static bool bulletTimeActive;

    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    /// <summary>The health bar.</summary>
    public Slider? Health;
    /// <summary>The two hit-point read-outs, tinted by how low the hit points are.</summary>
    public Text? HealthText, HealthText2;
    public Color healthTextColor = new(0.92f, 0.94f, 0.95f);
    public Color healthTextColor2 = new(0.68f, 0.72f, 0.76f);
    /// <summary>Shown for 1 s after a medic object is picked up.</summary>
    public GameObject? MedicText;
    public bool godMode;
    /// <summary>The player stands on its own in the level, not inside a holder object.</summary>
    public bool removePrefabRoot = true;
    public float timeLastDamaged;

    /// <summary>The weapon in hand; set on every switch.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;

    public AudioClip? die, dieDrown, painLittle, painBig, painDrown;
    /// <summary>The player's own sound source (pain and death).</summary>
    public AudioSource? otherfx;
    public ScreenFade? levelLoadFadeObj, painFadeObj;
    public Color PainColor = new(0.75f, 0.05f, 0.03f, 0.45f);
    public float painScreenKickAmt = 0.016f;
    public float gotHitTimer = -1f;

    /// <summary>Real seconds the final kill's slow motion takes to return to normal speed.</summary>
    public float bulletTimeRecovery = 2f;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public InputControl? InputComponent;
    /// <summary>The main camera, which takes the pain kick.</summary>
    public Transform? mainCamTransform;

    /// <summary>Counts the hits taken; with <see cref="lastDamageFrom"/> it drives the damage-direction marks.</summary>
    public int damageCount;
    /// <summary>Where the last hit came from, when its attacker said.</summary>
    public System.Numerics.Vector3? lastDamageFrom;
    System.Numerics.Vector3? pendingFrom;

    float shownHitPoints = float.NaN;
    float bulletStartScale = -1f;

    public override void Awake()
    {
        FPSWalkerComponent ??= GetComponent<FPSRigidBodyWalker>();
        InputComponent ??= GetComponent<InputControl>();
        otherfx ??= GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (GameManager.med)
        {
            hitPoints = 100f;
            GameManager.med = false;
        }
        if (Health is not null)
        {
            Health.value = hitPoints;
            Prefs.SetFloat("health", Health.value);
        }
        // Every path that changes hit points shows here, medic pick-ups included.
        if (hitPoints != shownHitPoints) RefreshReadouts();

        EaseBulletTime();
        if (InputComponent is { usePress: true } && hitPoints >= 1f) UseItem();
    }

    /// <summary>Metres the player reaches to use an item.</summary>
    public float useReach = 2.5f;

    /// <summary>Uses the item in front of the view (a health crate).</summary>
    void UseItem()
    {
        var from = mainCamTransform ?? transform;
        int mask = ~((1 << Layers.Player) | (1 << Layers.Lean) | (1 << Layers.IgnoreRaycast));
        if (!Physics.Raycast(from.position, from.forward, out var hit, useReach, mask)) return;
        hit.collider.GetComponentInParent<HealthPickup>()?.PickUpItem(gameObject);
    }

    void EaseBulletTime()
    {
        if (!bulletTimeActive) { bulletStartScale = -1f; return; }
        float ts = Time.timeScale;
        // Pause, failure and completion freeze at 0; that is not ours to lift.
        if (ts <= 0f) return;
        if (ts >= 1f)
        {
            bulletTimeActive = false;
            bulletStartScale = -1f;
            return;
        }
        if (bulletStartScale < 0f || ts < bulletStartScale) bulletStartScale = ts;
        float rate = (1f - bulletStartScale) / MathF.Max(bulletTimeRecovery, 0.01f);
        ts = MathF.Min(1f, ts + rate * Time.unscaledDeltaTime);
        Time.timeScale = ts;
        if (ts >= 1f) bulletTimeActive = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Medic)) return;
        if (MedicText is not null) MedicText.SetActive(true);
        Invoke(nameof(abc), 1f);
        hitPoints += 30f;
        Destroy(other.gameObject);
        if (hitPoints > 100f) hitPoints = 100f;
    }

    /// <summary>Hides the medic message.</summary>
    public void abc()
    {
        if (MedicText is not null) MedicText.SetActive(false);
    }

    /// <summary>Damage from an attacker at a known place: the HUD marks the side it came from.</summary>
    public void ApplyDamageFrom(float damage, System.Numerics.Vector3 attackerPosition)
    {
        pendingFrom = attackerPosition;
        ApplyDamage(damage);
        pendingFrom = null;
    }

    public void ApplyDamage(float damage)
    {
        if (hitPoints < 1f || godMode) return;
        lastDamageFrom = pendingFrom;
        damageCount++;
        float now = Time.time;
        timeLastDamaged = now;
        hitPoints -= damage;
        RefreshReadouts();

        painFadeObj?.Flash(PainColor, Mathf.Min(damage / 5f, 1f) * PainColor.a, 0.75f);

        if (now > gotHitTimer)
        {
            AudioClip? clip = null;
            if (FPSWalkerComponent is not null && FPSWalkerComponent.holdingBreath && painDrown is not null) clip = painDrown;
            else if (painBig is not null && painLittle is not null) clip = damage > 30f || hitPoints < 40f ? painBig : painLittle;
            if (clip is not null)
            {
                PlayOther(clip);
                gotHitTimer = now + Rng.Range(0.5f, 0.75f);
            }
        }

        if (mainCamTransform is not null)
        {
            float kx = KickAngle(Rng.Range(-100, 101));
            float ky = KickAngle(Rng.Range(-100, 101));
            float t = damage / (painScreenKickAmt * 10f);
            if (zoomed) t /= 3f;
            t = Mathf.Clamp(t, 0f, 0.15f);
            var e = mainCamTransform.localEulerAngles;
            mainCamTransform.localRotation = Quat.Slerp(mainCamTransform.localRotation, Quat.Euler(e.X - kx, e.Y - ky, e.Z), t);
        }

        if (hitPoints < 1f) SendMessage(nameof(Die));
    }

    /// <summary>Small kicks are pushed out to a noticeable size; a zero stays zero.</summary>
    static float KickAngle(int v) => v is >= 1 and <= 49 ? 50f : v is <= -1 and >= -49 ? -50f : v;

    public void HealPlayer(float healAmt)
    {
        if (hitPoints < 1f) return;
        hitPoints = MathF.Min(hitPoints + healAmt, maximumHitPoints);
        RefreshReadouts();
    }

    public void Die()
    {
        PD = true;
        if (bulletTimeActive)
        {
            bulletTimeActive = false;
            // The slow motion ends with the player: the fail panel should not wait on it.
            if (Time.timeScale > 0f && Time.timeScale < 1f) Time.timeScale = 1f;
        }
        var w = FPSWalkerComponent;
        var clip = w is not null && w.drowning && dieDrown is not null ? dieDrown : die;
        if (clip is not null) PlayOther(clip);
        if (w is not null)
        {
            w.inputX = 0f;
            w.inputY = 0f;
            w.cancelSprint = true;
        }
        levelLoadFadeObj?.FadeTo(Color.black, 2f);
    }

    /// <summary>The colour a hit-point read-out takes: red at 25 or less, yellow up to 40, else its own.</summary>
    public static Color ReadoutColor(float hp, Color own) =>
        hp <= 25f ? Danger : hp <= 40f ? Warning : own;

    public static readonly Color Danger = new(0.95f, 0.25f, 0.2f);
    public static readonly Color Warning = new(1f, 0.85f, 0.2f);

    void RefreshReadouts()
    {
        shownHitPoints = hitPoints;
        // A dead player reads 0, not a negative count.
        int shown = Math.Max(0, Mathf.RoundToInt(hitPoints));
        if (HealthText is not null)
        {
            HealthText.text = HitPointText(shown);
            HealthText.color = ReadoutColor(hitPoints, healthTextColor);
        }
        if (HealthText2 is not null)
        {
            HealthText2.text = HitPointText(shown);
            HealthText2.color = ReadoutColor(hitPoints, healthTextColor2);
        }
    }

    // Hit points mostly sit between 0 and 200: those strings are made once, not on every hit.
    static readonly string[] numbers = MakeNumbers();
    static string[] MakeNumbers()
    {
        var s = new string[201];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString();
        return s;
    }
    static string HitPointText(int v) => v >= 0 && v < numbers.Length ? numbers[v] : v.ToString();

    void PlayOther(AudioClip clip) => otherfx?.PlayOneShot(clip, 1f);
}
