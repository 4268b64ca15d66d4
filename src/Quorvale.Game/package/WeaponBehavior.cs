// WeaponBehavior — one of the player's weapons: firing, ammunition, reloading and what its hits do.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public class WeaponBehavior : GameBehaviour
{
    /// <summary>The player's latest hit was a head hit.</summary>
    public static bool HeadShot;

    /// <summary>The player's latest hit was a body hit.</summary>
    public static bool BodyShot;

    /// <summary>Game time and kind of the latest hit that hurt something, for the HUD's hit marker.</summary>
    internal static float lastHitTime = -10f;
    internal static bool lastHitHead;

    // ---------- inventory (read and written by PlayerWeapons) ----------

    /// <summary>The player carries this weapon.</summary>
    public bool haveWeapon;
    public int weaponNumber;
    public bool droppable = true, addsToTotalWeaps = true, dropWillDupe;
    /// <summary>What is thrown when the weapon is dropped (a copy with a Rigidbody).</summary>
    public Prefab? weaponDropObj;
    /// <summary>The model, whose clip player holds "Ready", "Fire", "Reload" and "Neutral".</summary>
    public GameObject? weaponMesh;
    public Transform? muzzleFlash;
    public bool PistolSprintAnim;
    public float meleeSwingDelay;
    public bool sprintState;
    /// <summary>Empty hands: nothing to fire, nothing to aim.</summary>
    public bool unarmed;
    public string displayName = "";
    /// <summary>Height of the sight line above the grip: aiming lifts the weapon so it meets the eye.</summary>
    public float sightHeight = 0.085f;

    // ---------- firing ----------

    public int damage = 10;
    public int force = 200;
    public float range = 100f;
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public int ammo = 150;
    public int bulletsPerClip = 30;
    public int bulletsToReload = 50;
    public int maxAmmo = 999;
    public int bulletsLeft;
    public int bulletsNeeded, bulletsReloaded;
    public bool semiAuto, semiState;
    public bool burstFire;
    public int burstShots = 3;
    public bool burstState, burstHold;
    public int burstShotsFired;
    public bool fireModeSelectable;
    public bool fireableUnderwater = true;
    public bool waterFireState, cantFireState;
    public bool swingSide;
    public bool canShoot = true;
    public bool shooting;
    public float shootStartTime = -16f;
    public bool silentShots;
    public float shotSpread;
    public float shotSpreadAmt;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil;
    public float aimDirRecoilIncrease = 1f, viewKickIncrease = 1.75f;
    public int bulletsJustFired;
    public float kickUp = 7f, kickSide = 2f;
    public float kickUpAmt, kickSideAmt;
    public Quaternion kickRotation = Quaternion.Identity;
    public bool useViewClimb;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight;
    public float reloadTime = 1.75f;
    public float reloadAnimSpeed = 1.15f, shellRldAnimSpeed = 0.7f, readyAnimSpeed = 1f, fireAnimSpeed = 1f;
    public float readyTime = 0.6f;
    public float recoveryTime, recoveryTimeAmt;
    public float startTime;
    public float reloadStartTime, reloadEndTime, reloadLastStartTime;
    /// <summary>How long the last round-by-round step keeps the sights down.</summary>
    public float reloadLastTime = 0.5f;
    public bool lastReload;
    public bool sprintReloadState;
    public bool useTracers = true;
    public int bulletMask, liquidMask;
    public AudioClip? fireSnd, reloadSnd, reloadLastSnd, noammoSnd, readySnd;
    public AudioSource? firefx, otherfx;
    /// <summary>How hard the muzzle flash fades (alpha per second).</summary>
    public float muzzleFlashReduction = 6.5f;
    /// <summary>Diameter of the flash in metres.</summary>
    public float muzzleFlashSize = 0.07f;

    // ---------- hits and aiming ----------

    public int hitCount;
    public Transform? myTransform;
    public Transform? mainCamTransform;
    public WeaponEffects? WeaponEffectsComponent;
    /// <summary>The weapon's zoom slider on the HUD; its value picks the sniper magnification.</summary>
    public Slider? zoomVal;
    public float zoomFOV = 55f;
    public bool canZoom = true;
    public float zoomSensitivity = 0.3f;

    // ---------- the player, found when the weapon is drawn ----------

    public PlayerWeapons? PlayerWeaponsComponent;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public Ironsights? IronsightsComponent;
    public SmoothMouseLook? MouseLookComponent;
    Animation? slotAnimation, meshAnimation, cameraAnimation;
    MeshRenderer? flashRenderer;
    float flashAlpha;

    public override void Awake()
    {
        // The HUD slider starts at the weapon's own field of view.
        if (zoomVal is not null) zoomVal.value = 0f;
    }

    public override void OnEnable()
    {
        Resolve();
        if (weaponNumber != 0 && Time.timeSinceLevelLoad > 2f && PlayerWeaponsComponent is not null
            && Time.time < PlayerWeaponsComponent.switchTime + PlayerWeapons.SwitchDuration)
        {
            StopCoroutine(nameof(Reload));
            if (IronsightsComponent is not null) IronsightsComponent.reloading = false;
            if (readySnd is not null) otherfx?.PlayOneShot(readySnd, 1f);
            startTime = Time.time - Time.deltaTime;
            if (meshAnimation is not null && meshAnimation[WeaponAnimations.Ready] is { } ready)
            {
                ready.speed = readyAnimSpeed;
                meshAnimation.Rewind(WeaponAnimations.Ready);
                meshAnimation.CrossFade(WeaponAnimations.Ready, 0.35f);
            }
        }
    }

    /// <summary>Finds the player's components through the weapons root; safe to call again.</summary>
    public void Resolve()
    {
        myTransform = transform;
        PlayerWeaponsComponent ??= GetComponentInParent<PlayerWeapons>();
        var pw = PlayerWeaponsComponent;
        mainCamTransform ??= pw?.mainCamTransform ?? Camera.main?.transform;
        var player = pw?.playerObj;
        if (player is not null)
        {
            InputComponent ??= player.GetComponent<InputControl>();
            FPSWalkerComponent ??= player.GetComponent<FPSRigidBodyWalker>();
            FPSPlayerComponent ??= player.GetComponent<FPSPlayer>();
            IronsightsComponent ??= player.GetComponent<Ironsights>();
        }
        if (mainCamTransform is not null)
        {
            MouseLookComponent ??= mainCamTransform.GetComponent<SmoothMouseLook>();
            cameraAnimation ??= mainCamTransform.GetComponent<Animation>();
        }
        WeaponEffectsComponent ??= pw?.GetComponent<WeaponEffects>();
        slotAnimation ??= PlayerWeapons.SlotAnimation(gameObject);
        meshAnimation ??= weaponMesh?.GetComponent<Animation>();
        if (firefx is null || otherfx is null)
        {
            var sources = GetComponents<AudioSource>();
            if (sources.Length > 0) firefx ??= sources[0];
            if (sources.Length > 1) otherfx ??= sources[1];
        }
        if (firefx is not null) firefx.clip = fireSnd;
        if (muzzleFlash is not null) flashRenderer ??= muzzleFlash.GetComponent<MeshRenderer>();
    }

    float Now => Time.time;
    bool Switching => PlayerWeaponsComponent is { } pw && Now < pw.switchTime + PlayerWeapons.SwitchDuration;
    bool Reloading => IronsightsComponent is not null && IronsightsComponent.reloading;
    bool Zoomed => FPSPlayerComponent is not null && FPSPlayerComponent.zoomed;
    string SprintClip => PlayerWeapons.SprintClipName(PistolSprintAnim);

    /// <summary>How far the slot's sprint pose has gone (0 in the hands, 1 lowered).</summary>
    public float SprintPose => slotAnimation?[SprintClip]?.normalizedTime ?? 0f;

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (otherfx is not null) otherfx.pitch = Time.timeScale;
        var input = InputComponent;

        if (!unarmed && (FPSPlayerComponent is null || FPSPlayerComponent.hitPoints > 0f)) FadeMuzzleFlash();

        bool fireHeld = input is not null && input.fireHold;
        if (input is not null && input.reloadPress && !Reloading && ammo > 0 && bulletsLeft < bulletsPerClip
            && Now > shootStartTime + fireRate && !fireHeld)
        {
            sprintReloadState = true;
            StartCoroutine(nameof(Reload));
        }

        if (!fireHeld || waterFireState)
        {
            semiState = false;
            burstHold = false;
        }
        else if (!semiAuto && !burstFire)
        {
            Fire();
        }
        else if (burstFire)
        {
            if (!burstState && !burstHold)
            {
                burstState = true;
                burstShotsFired = 0;
            }
            if (burstShotsFired < burstShots) burstHold = true;
        }
        else
        {
            Fire();
        }

        if (burstState)
        {
            if (!canShoot || Reloading || Switching || SprintPose > 0.35f || Now < startTime + readyTime)
            {
                burstState = false;
                burstShotsFired = 0;
                Fire();
            }
            else if (burstShotsFired < burstShots) Fire();
            else if (!fireHeld)
            {
                burstState = false;
                burstShotsFired = 0;
            }
        }

        if (Now > shootStartTime + 0.2f) shooting = false;
    }

    public override void FixedUpdate()
    {
        // Posture: a sprinting, climbing or carrying player lowers the weapon; it needs a moment to come back up.
        var walker = FPSWalkerComponent;
        bool lowered = walker is not null && (walker.canRun || walker.proneMove);
        if (lowered != sprintState && !unarmed)
        {
            sprintState = lowered;
            if (PlayerWeaponsComponent is not null) PlayerWeaponsComponent.sprintSwitchTime = Now;
            if (slotAnimation?[SprintClip] is { } pose)
            {
                pose.speed = lowered ? 1.5f : -1.5f;
                slotAnimation.CrossFade(SprintClip, 0.00025f);
            }
        }
        bool able = !sprintState && (walker is null || (!walker.hideWeapon && !walker.holdingObject));
        if (able && !canShoot) recoveryTime = Now;
        canShoot = able;

        ApplyZoomSlider();
    }

    /// <summary>The slider's five sniper magnifications; outside (0, 0.5] the field of view stays as it was.</summary>
    public void ApplyZoomSlider()
    {
        if (zoomVal is null) return;
        float v = zoomVal.value;
        if (v <= 0f || v > 0.5f) return;
        // The inner bounds are compared in double precision, so a single-precision 0.1 falls in the next band.
        double d = v;
        if (d <= 0.1) zoomFOV = 7f;
        else if (d <= 0.2) zoomFOV = 6f;
        else if (d <= 0.3) zoomFOV = 5f;
        else if (d <= 0.4) zoomFOV = 4.5f;
        else zoomFOV = 3.5f;
    }

    // ---------- firing ----------

    /// <summary>Fires once if every gate allows it.</summary>
    public void Fire()
    {
        if (bulletsLeft < 1) return;
        if (semiAuto && semiState) return;
        if (lastReload) return;
        if (Now < shootStartTime + fireRate) return;

        var walker = FPSWalkerComponent;
        if (walker is not null && walker.holdingBreath && (!fireableUnderwater || walker.lowerGunForSwim))
        {
            if (!waterFireState)
            {
                if (noammoSnd is not null) otherfx?.PlayOneShot(noammoSnd, 1f);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }

        bool roundByRound = bulletsToReload != bulletsPerClip;
        if (Reloading)
        {
            if (!roundByRound) return;
            if (bulletsLeft < bulletsToReload * 2 || Now <= reloadEndTime + reloadTime) return;
        }

        if (!canShoot || Switching) return;
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        if (roundByRound) bulletsReloaded = 0;

        if (Now > recoveryTime + recoveryTimeAmt && Now > startTime + readyTime)
        {
            FireOneShot();
            StopCoroutine(nameof(Reload));
            if (IronsightsComponent is not null) IronsightsComponent.reloading = false;
            if (otherfx is not null) otherfx.clip = null;
            if (meleeSwingDelay == 0f) ShowMuzzleFlash();
            bulletsJustFired++;
            shootStartTime = Now - Time.deltaTime / 20f;
            shooting = true;
            if (semiAuto) semiState = true;
        }
    }

    /// <summary>One shot: sound, kick, a round spent, and a ray per projectile.</summary>
    public void FireOneShot()
    {
        if (!canShoot) return;
        if (fireSnd is not null && firefx is not null)
        {
            firefx.pitch = Time.timeScale;
            firefx.spatialBlend = 0f;
            firefx.panStereo = 0f;
            firefx.PlayOneShot(fireSnd, firefx.volume > 0f ? 0.9f / firefx.volume : 0.9f);
        }
        hitCount = 0;
        if (meleeSwingDelay != 0f)
        {
            StartCoroutine(MeleeSwing());
            return;
        }
        if (meshAnimation?[WeaponAnimations.Fire] is { } fire)
        {
            fire.speed = fireAnimSpeed;
            meshAnimation.Rewind(WeaponAnimations.Fire);
            meshAnimation.CrossFade(WeaponAnimations.Fire, 0.35f);
        }
        bulletsLeft--;
        if (burstFire) burstShotsFired++;
        // The shot leaves along the view it was aimed with; its kick moves the view for the next one. Kicked first,
        // a scoped rifle's round left well above the crosshair.
        CastRays();
        WeaponKick();
    }

    IEnumerator MeleeSwing()
    {
        swingSide = !swingSide;
        yield return new WaitForSeconds(meleeSwingDelay);
        if (mainCamTransform is null) yield break;
        float radius = (FPSWalkerComponent?.capsule?.radius ?? 0.5f) / 3f;
        float reach = range * (1f + (FPSWalkerComponent?.playerHeightMod ?? 0f) * 0.5f);
        var dir = SprayDirection();
        if (Physics.SphereCast(mainCamTransform.position, radius, dir, out RaycastHit hit, reach, bulletMask)) HitObject(hit, dir);
        else if (Physics.Raycast(mainCamTransform.position, dir, out hit, range, bulletMask)) HitObject(hit, dir);
    }

    void CastRays()
    {
        if (mainCamTransform is null) return;
        Vector3 origin = mainCamTransform.position;
        for (int i = 0; i < projectileCount; i++)
        {
            Vector3 dir = SprayDirection();
            float reach = range;
            if (Physics.Raycast(origin, dir, out RaycastHit hit, range, bulletMask))
            {
                reach = hit.distance;
                HitObject(hit, dir);
                // A shot into water also strikes what lies under the surface.
                if (hit.collider.CompareTag(Tags.Water)
                    && Physics.Raycast(hit.point, dir, out RaycastHit under, range, liquidMask))
                    HitObject(under, dir);
            }
            if (useTracers && WeaponEffectsComponent is not null)
            {
                Vector3 from = muzzleFlash?.position ?? origin;
                WeaponEffectsComponent.Tracer(from, origin + dir * reach);
            }
        }
    }

    /// <summary>The direction of one ray: the view direction spread by posture, aiming and sustained fire.</summary>
    public Vector3 SprayDirection()
    {
        float p = FPSWalkerComponent is not null && FPSWalkerComponent.crouched ? 0.75f : 1f;
        bool selectSemi = fireModeSelectable && semiAuto;
        float s;
        if (!Zoomed || meleeSwingDelay != 0f) s = selectSemi ? shotSpread * 0.5f : shotSpread;
        else s = selectSemi ? shotSpread / 5f : shotSpread / 3f;
        shotSpreadAmt = p * s;

        float g = 1f;
        if (useRecoilIncrease)
            g = bulletsJustFired > shotsBeforeRecoil
                ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / aimDirRecoilIncrease)
                : 1.2f;

        var local = new Vector3(g * shotSpreadAmt * (1f - 2f * Rng.value), g * shotSpreadAmt * (1f - 2f * Rng.value), 1f);
        return mainCamTransform is null ? Vector3.Normalize(local) : Vector3.Normalize(mainCamTransform.TransformDirection(local));
    }

    /// <summary>The posture factor of the view kick.</summary>
    public float KickScale()
    {
        var w = FPSWalkerComponent;
        if (Zoomed || (w is not null && w.prone && meleeSwingDelay == 0f)) return 1f;
        if (w is not null && w.crouched && (w.inputX != 0f || w.inputY != 0f)) return 2.75f;
        return 1.75f;
    }

    /// <summary>Kicks the view up and aside; the camera motion brings it back.</summary>
    public void WeaponKick()
    {
        float k = KickScale();
        kickUpAmt = kickUp * k;
        kickSideAmt = kickSide * k;
        float side = Rng.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = Rng.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (mainCamTransform is not null)
        {
            Vector3 e = mainCamTransform.localEulerAngles;
            kickRotation = Quat.Euler(e.X - up, e.Y - side, e.Z);
            mainCamTransform.localRotation = Quat.Slerp(mainCamTransform.localRotation, kickRotation, 0.1f);
        }

        var look = MouseLookComponent;
        if (!useViewClimb || look is null) return;
        bool prone = FPSWalkerComponent is not null && FPSWalkerComponent.prone;
        if (!useRecoilIncrease)
        {
            if (viewClimbUp > 0f) look.recoilY += up * 0.125f * viewClimbUp;
            if (viewClimbSide > 0f || viewClimbRight > 0f) look.recoilX += viewClimbRight + side * 0.25f * viewClimbSide;
        }
        else
        {
            float c = bulletsJustFired > shotsBeforeRecoil && !prone
                ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / viewKickIncrease)
                : prone ? 0.5f : 1.2f;
            look.recoilY += c / 6f * up * 0.125f * viewClimbUp;
            look.recoilX += c * 0.5f * (viewClimbRight + side * 0.25f * viewClimbSide);
        }
    }

    void ShowMuzzleFlash()
    {
        if (muzzleFlash is null || flashRenderer is null) return;
        flashAlpha = 1f;
        flashRenderer.enabled = true;
        float s = Rng.Range(0.8f, 1.25f) * muzzleFlashSize;
        muzzleFlash.localScale = new Vector3(s, s, s * Rng.Range(0.9f, 1.4f));
        muzzleFlash.localRotation = Quat.Euler(0f, 0f, Rng.Range(0f, 360f));
    }

    void FadeMuzzleFlash()
    {
        if (flashRenderer is null || !flashRenderer.enabled) return;
        flashAlpha -= muzzleFlashReduction * Time.deltaTime;
        if (flashAlpha <= 0f)
        {
            flashAlpha = 0f;
            flashRenderer.enabled = false;
            return;
        }
        var c = flashRenderer.material.color;
        flashRenderer.colorOverride = new Color(c.r, c.g, c.b, flashAlpha);
    }

    /// <summary>Hides the flash at once (the weapon is thrown away on death).</summary>
    public void HideMuzzleFlash()
    {
        if (flashRenderer is not null) flashRenderer.enabled = false;
    }

    // ---------- reloading ----------

    /// <summary>A magazine change, or one step of loading round by round; stopped by name on a shot or a switch.</summary>
    public IEnumerator Reload()
    {
        var walker = FPSWalkerComponent;
        if (Time.timeSinceLevelLoad <= 2f) yield break;
        if (walker is not null)
        {
            bool sprinting = walker.sprintActive && (MathF.Abs(walker.inputX) > 0.75f || MathF.Abs(walker.inputY) > 0.75f);
            if (sprinting && !walker.cancelSprint) yield break;
            if (walker.hideWeapon) yield break;
        }
        if (ammo < 1) yield break;

        if (FPSPlayerComponent is not null) FPSPlayerComponent.zoomed = false;
        bool magazine = bulletsToReload == bulletsPerClip;
        if (magazine)
        {
            if (reloadSnd is not null) otherfx?.PlayOneShot(reloadSnd, 1f);
            string camClip = PistolSprintAnim ? CameraAnimations.CameraReloadPistol
                : weaponNumber is >= 5 and <= 7 ? CameraAnimations.CameraReloadAK47 : CameraAnimations.CameraReloadMP5;
            if (cameraAnimation?[camClip] is not null) cameraAnimation.CrossFade(camClip, 0.35f);
            if (meshAnimation?[WeaponAnimations.Reload] is { } r)
            {
                r.speed = reloadAnimSpeed;
                meshAnimation.Rewind(WeaponAnimations.Reload);
                meshAnimation.CrossFade(WeaponAnimations.Reload, 0.35f);
            }
        }
        if (IronsightsComponent is not null) IronsightsComponent.reloading = true;
        reloadStartTime = Now;
        burstState = false;
        burstShotsFired = 0;

        if (magazine || bulletsReloaded > 0) yield return new WaitForSeconds(reloadTime);

        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (magazine)
        {
            if (IronsightsComponent is not null) IronsightsComponent.reloading = false;
            int moved = Math.Min(ammo, bulletsNeeded);
            ammo -= moved;
            bulletsLeft += moved;
            yield break;
        }

        bool missing = bulletsNeeded > 0;
        int step = Math.Min(bulletsToReload, bulletsNeeded);
        if (ammo >= step)
        {
            bulletsLeft += step;
            ammo -= step;
            bulletsReloaded += bulletsToReload;
        }
        else
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        if (!missing)
        {
            // Nothing was left to load: the loading is over, so the sights may come up again.
            if (IronsightsComponent is not null) IronsightsComponent.reloading = false;
            yield break;
        }

        StartCoroutine(nameof(Reload));
        bool more = bulletsPerClip - bulletsLeft > bulletsToReload && ammo > 0;
        AudioClip? clip = more ? reloadSnd : reloadLastSnd;
        if (meshAnimation?[WeaponAnimations.Reload] is { } rs)
        {
            rs.speed = more ? shellRldAnimSpeed : 1f;
            meshAnimation.Rewind(WeaponAnimations.Reload);
            meshAnimation.CrossFade(WeaponAnimations.Reload, 0.35f);
        }
        if (cameraAnimation?[CameraAnimations.CameraReloadSingle] is not null)
        {
            cameraAnimation.Rewind(CameraAnimations.CameraReloadSingle);
            cameraAnimation.CrossFade(CameraAnimations.CameraReloadSingle, 0.35f);
        }
        if (!more)
        {
            reloadLastStartTime = Now;
            if (IronsightsComponent is not null) IronsightsComponent.reloading = false;
        }
        if (clip is not null && otherfx is not null)
        {
            otherfx.pitch = Rng.Range(0.95f, 1f) * Time.timeScale;
            otherfx.PlayOneShot(clip, 1f);
        }
        reloadEndTime = Now;
    }

    // ---------- hits ----------

    /// <summary>What one struck object takes from a shot: a push, damage by zone and layer, and the impact effects.</summary>
    public void HitObject(RaycastHit hit, Vector3 direction)
    {
        var go = hit.collider.gameObject;
        var body = hit.rigidbody;
        if (body is not null && body.useGravity)
            body.AddForceAtPosition(direction * (force / (Time.fixedDeltaTime * 100f)), hit.point);

        Vector3 attackerPos = mainCamTransform?.position ?? transform.position;
        if (go.CompareTag(Tags.Head))
        {
            var cd = go.GetComponentInParent<CharacterDamage>();
            if (cd is not null)
            {
                DamageCharacter(cd, 400f, direction, attackerPos);
                HeadShot = true;
                Log.Write("HeadShot");
                MarkHit(true);
            }
        }

        // By layer, through the one damage entry; the player's own body and lean point are never the weapon's to hurt.
        var target = go.layer is Layers.Player or Layers.Lean ? null : DamageRouter.TargetOf(go);
        // A head zone has had its 400; its soldier takes the body damage too only when the zone itself carries it.
        if (target is CharacterDamage owner && owner.gameObject != go && go.CompareTag(Tags.Head)) target = null;
        if (target is not null)
        {
            if (DamageRouter.Apply(target, damage, direction, attackerPos, myTransform, true) == DamageRouter.Took.Character)
                BodyShot = true;
            MarkHit(false);
        }
        if (go.layer == Layers.Enemy)
        {
            // Scripted soldiers take the hit through their own BulletHit; the second kind only from sniper rifles.
            var walker = go.GetComponent<SoldiersAI>();
            if (walker is not null) { walker.BulletHit(damage); MarkHit(false); }
            var sniperTarget = go.GetComponent<SoldiersAI1>();
            if (sniperTarget is not null && PlayerWeapons.currentwapon1 >= 9) { sniperTarget.BulletHit(damage); MarkHit(false); }
        }

        var fx = WeaponEffectsComponent;
        if (fx is null) return;
        if (go.CompareTag(Tags.Flesh))
        {
            hitCount++;
            if (hitCount == 1) fx.ImpactEffects(hit, false);
        }
        else
        {
            fx.ImpactEffects(hit, false);
            fx.BulletMarks(hit);
        }
    }

    static void MarkHit(bool head)
    {
        lastHitTime = Time.time;
        lastHitHead = head;
    }

    /// <summary>Hands a hit to the enemy's damage component, from the main camera, as the player.</summary>
    void DamageCharacter(CharacterDamage target, float amount, Vector3 direction, Vector3 attackerPos) =>
        target.ApplyDamage(amount, direction, attackerPos, myTransform, true);
}
