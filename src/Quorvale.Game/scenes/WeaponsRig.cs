// WeaponsRig — the player's "Weapons" root: seventeen slots (empty hands, eight sub-machine guns, eight sniper rifles)
// built from the weapon catalogue, with their models, sounds, clips and the effects they share.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static class WeaponsRig
{
    /// <summary>Slot names in slot order: empty hands, the eight sub-machine guns, the eight sniper rifles.</summary>
    public static readonly string[] SlotNames =
    [
        "Empty Hands",
        "MP5A", "m4a1", "ShotGun", "AK47", "MP5A1", "m4a11", "ShotGun1", "AK471",
        "Ak74", "Awm", "P88", "Heavy", "Ak741", "Awm1", "P881", "Heavy1",
    ];

    public const int SlotCount = 17;

    /// <summary>Layers a player's shot can strike: everything but the player, the held weapons and the ignored layer.</summary>
    public const int BulletMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.Weapon) | (1 << Layers.Player) | (1 << Layers.Lean));

    /// <summary>The layers under a water surface.</summary>
    public const int LiquidMask = (1 << Layers.Default) | (1 << Layers.Scenery) | (1 << Layers.Enemy);

    /// <summary>
    /// Builds the weapons root under <paramref name="parent"/> and hands it the player and cameras. Adds the aiming
    /// component to the player if it has none, and the camera clips to the main camera.
    /// </summary>
    public static GameObject Build(Transform? parent, GameObject player, Camera mainCamera, Camera weaponCamera)
    {
        var bank = SoundBank.Shared;
        var root = new GameObject("Weapons") { tag = Tags.Armoury };
        if (parent is not null) root.transform.SetParent(parent, false);

        var pw = root.AddComponent<PlayerWeapons>();
        pw.playerObj = player;
        pw.cameraObj = mainCamera.gameObject;
        pw.mainCamTransform = mainCamera.transform;
        pw.weaponObj = root;
        pw.changesnd = bank.WeaponSwitch;
        // Source 0 plays what the root plays; source 1 is the one paused with the game.
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<PlayAudioAtPos>();

        var fx = root.AddComponent<WeaponEffects>();
        fx.fleshImpactSounds = [bank.ImpactFlesh];
        fx.dirtImpactSounds = [bank.ImpactGround];
        fx.metalImpactSounds = [bank.ImpactMetal];
        fx.woodImpactSounds = [bank.ImpactWood];
        fx.glassImpactSounds = [bank.ImpactMetal];
        fx.waterImpactSounds = [bank.ImpactGround];

        EnsurePlayer(player, mainCamera, weaponCamera);

        int smg = Prefs.GetInt("SMG", 0);
        pw.firstWeapon = smg >= 2 ? Math.Min(smg, 9) - 1 : 1;
        pw.backupWeapon = 1;

        for (int i = 0; i < SlotCount; i++) pw.weaponOrder.Add(BuildSlot(root.transform, i, bank));
        return root;
    }

    /// <summary>The main camera's overlay camera for the held weapon, made if the rig has none.</summary>
    public static Camera WeaponCameraOf(Camera mainCamera)
    {
        var t = mainCamera.transform.Find("Weapon Camera");
        if (t?.GetComponent<Camera>() is { } existing) return existing;
        var go = new GameObject("Weapon Camera");
        go.transform.SetParent(mainCamera.transform, false);
        var cam = go.AddComponent<Camera>();
        cam.clearDepthOnly = true;
        cam.cullingMask = 1 << Layers.Weapon;
        cam.depth = mainCamera.depth + 1f;
        return cam;
    }

    static void EnsurePlayer(GameObject player, Camera mainCamera, Camera weaponCamera)
    {
        // The player rig normally brings these; a bare test or preview scene gets them here.
        if (player.GetComponent<InputControl>() is null) player.AddComponent<InputControl>();
        if (player.GetComponent<FPSRigidBodyWalker>() is null) player.AddComponent<FPSRigidBodyWalker>();
        if (player.GetComponent<FPSPlayer>() is null) player.AddComponent<FPSPlayer>();
        var sights = player.GetComponent<Ironsights>() ?? player.AddComponent<Ironsights>();
        sights.mainCamera = mainCamera;
        sights.weaponCamera = weaponCamera;
        sights.sightsUpSnd = SoundBank.Shared.SightsUp;
        sights.sightsDownSnd = SoundBank.Shared.SightsDown;

        var camObj = mainCamera.gameObject;
        if (camObj.GetComponent<SmoothMouseLook>() is null) camObj.AddComponent<SmoothMouseLook>();
        if (camObj.GetComponent<Animation>() is null)
        {
            var anim = camObj.AddComponent<Animation>();
            CameraAnimations.AddTo(anim);
            anim.playAutomatically = false;
        }

        // The held weapon is drawn only by the overlay camera, narrower by the aiming component's difference.
        mainCamera.cullingMask &= ~(1 << Layers.Weapon);
        weaponCamera.clearDepthOnly = true;
        weaponCamera.cullingMask = 1 << Layers.Weapon;
        weaponCamera.nearClipPlane = 0.01f;
        weaponCamera.farClipPlane = 10f;
        weaponCamera.fieldOfView = mainCamera.fieldOfView - sights.weaponCamFovDiff;
    }

    static GameObject BuildSlot(Transform root, int index, SoundBank bank)
    {
        var slot = new GameObject(SlotNames[index]) { layer = Layers.Weapon };
        slot.transform.SetParent(root, false);
        var w = slot.AddComponent<WeaponBehavior>();
        w.haveWeapon = index == 1 || index == 9;
        w.weaponNumber = index;
        w.bulletMask = BulletMask;
        w.liquidMask = LiquidMask;
        var fire = slot.AddComponent<AudioSource>();
        fire.playOnAwake = false;
        fire.spatialBlend = 0f;
        var other = slot.AddComponent<AudioSource>();
        other.playOnAwake = false;
        other.spatialBlend = 0f;
        w.firefx = fire;
        w.otherfx = other;

        // Slot → pose (sprint clips) → mesh (ready, fire, reload) → model parts; the hands place the slot itself.
        var pose = new GameObject("Pose") { layer = Layers.Weapon };
        pose.transform.SetParent(slot.transform, false);
        WeaponAnimations.AddSlotClips(pose.AddComponent<Animation>());
        var mesh = new GameObject("Mesh") { layer = Layers.Weapon };
        mesh.transform.SetParent(pose.transform, false);
        WeaponAnimations.AddMeshClips(mesh.AddComponent<Animation>());
        w.weaponMesh = mesh;

        if (index == 0)
        {
            w.unarmed = true;
            w.canZoom = false;
            w.bulletsLeft = 0;
            w.ammo = 0;
            w.droppable = false;
            w.addsToTotalWeaps = false;
            w.displayName = "Hands";
            WeaponModels.Hands(mesh.transform, Layers.Weapon);
        }
        else
        {
            var info = index <= 8 ? WeaponCatalog.SubMachineGuns[index - 1] : WeaponCatalog.Snipers[index - 9];
            Configure(w, info, bank);
            var built = WeaponModels.Build(info, mesh.transform, Layers.Weapon);
            w.muzzleFlash = MuzzleFlash(built.muzzle);
            w.weaponDropObj = DropPrefab(info);
        }
        slot.transform.localPosition = new Vector3(0.2f, -0.21f, 0.66f);
        slot.SetActive(false);
        return slot;
    }

    /// <summary>Turns a catalogue row into the weapon's firing figures.</summary>
    public static void Configure(WeaponBehavior w, WeaponInfo info, SoundBank bank)
    {
        bool sniper = info.kind == WeaponKind.Sniper;
        bool shotgun = info.pellets > 1;
        w.displayName = info.displayName;
        w.damage = (int)MathF.Round(info.damage);
        w.force = sniper ? 400 : 200;
        w.range = info.range;
        w.fireRate = 1f / info.fireRate;
        w.projectileCount = info.pellets;
        w.bulletsPerClip = info.magazine;
        w.bulletsLeft = info.magazine;
        w.ammo = info.reserve;
        w.maxAmmo = info.reserve * 2;
        // Shotguns load shell by shell; everything else changes magazines.
        w.bulletsToReload = shotgun ? 1 : info.magazine;
        w.reloadTime = shotgun ? 0.55f : sniper ? 2.2f : 1.75f;
        w.reloadAnimSpeed = shotgun ? 1f : 1.6f / w.reloadTime;
        w.semiAuto = info.fireMode == FireMode.Semi;
        w.burstFire = info.fireMode == FireMode.Burst;
        w.burstShots = Math.Max(1, info.burstCount);
        w.shotSpread = MathF.Tan((shotgun ? info.pelletSpread : info.spread) * Mathf.Deg2Rad);
        // The catalogue kick is the view's climb per shot; the kick formula takes about a fifth of its raw figure.
        w.kickUp = info.kick * 3.2f;
        w.kickSide = info.kick * (sniper ? 0.6f : 1.1f);
        w.useViewClimb = !sniper;
        w.viewClimbUp = 0.35f;
        w.viewClimbSide = 0.5f;
        w.useRecoilIncrease = !sniper && !shotgun;
        w.shotsBeforeRecoil = 4;
        w.aimDirRecoilIncrease = 2.5f;
        w.zoomFOV = info.zoomFov;
        w.zoomSensitivity = sniper ? MathF.Max(0.08f, info.zoomFov / 75f) : 0.6f;
        w.readyTime = sniper ? 0.75f : 0.55f;
        w.reloadLastTime = shotgun ? 0.4f : 0f;
        w.sightHeight = sniper ? (info.sound == WeaponSound.Heavy ? 0.13f : 0.11f) : 0.085f;
        w.fireSnd = ShotSound(info, bank);
        w.reloadSnd = shotgun ? bank.ReloadShell : bank.ReloadMagIn;
        w.reloadLastSnd = bank.ReloadBolt;
        w.noammoSnd = bank.EmptyClick;
        w.readySnd = bank.ReloadBolt;
    }

    static readonly Dictionary<(WeaponSound, int), AudioClip> shotSounds = new();

    // Each weapon has its own voice: the family's shot, pitched by the weapon's code.
    static AudioClip ShotSound(WeaponInfo info, SoundBank bank)
    {
        var key = (info.sound, info.code);
        if (shotSounds.TryGetValue(key, out var clip)) return clip;
        AudioClip source = info.sound switch
        {
            WeaponSound.Smg => bank.SmgShot,
            WeaponSound.Rifle => bank.RifleShot,
            WeaponSound.Shotgun => bank.ShotgunShot,
            _ => bank.SniperShot,
        };
        float pitch = info.sound == WeaponSound.Heavy ? 0.72f : 1.08f - (info.code - 2) * 0.025f;
        clip = Resample(source, pitch, info.equipValue + " Shot");
        shotSounds[key] = clip;
        return clip;
    }

    static AudioClip Resample(AudioClip c, float pitch, string name)
    {
        int n = (int)(c.samples.Length / pitch);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float p = i * pitch;
            int a = (int)p;
            int b = Math.Min(a + 1, c.samples.Length - 1);
            float f = p - a;
            s[i] = (short)(c.samples[Math.Min(a, c.samples.Length - 1)] * (1f - f) + c.samples[b] * f);
        }
        return new AudioClip(name, c.frequency, s);
    }

    // Added light, so the flash's fading alpha dims it.
    static readonly Material FlashMaterial = new(new Color(1f, 0.78f, 0.35f)) { unlit = true, emission = 1f, blend = BlendMode.Additive };

    static Transform MuzzleFlash(Transform muzzle)
    {
        var flash = new GameObject("Muzzle Flash") { layer = Layers.Weapon };
        flash.transform.SetParent(muzzle, false);
        var star = new GameObject("Star") { layer = Layers.Weapon };
        star.transform.SetParent(flash.transform, false);
        star.transform.localPosition = new Vector3(0, 0, 0.2f);
        star.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        star.transform.localScale = new Vector3(0.8f, 2.4f, 0.8f);
        var r = flash.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        r.material = FlashMaterial;
        flash.transform.localScale = new Vector3(0.07f, 0.07f, 0.07f);
        r.enabled = false;
        var sr = star.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Cone;
        sr.material = FlashMaterial;
        star.AddComponent<FollowRenderer>().leader = r;
        return flash.transform;
    }

    static Prefab DropPrefab(WeaponInfo info) => new(info.displayName + " Dropped", () =>
    {
        var go = new GameObject(info.displayName + " (dropped)");
        WeaponModels.Build(info, go.transform, Layers.Default);
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(0.08f, 0.18f, 0.8f);
        col.center = new Vector3(0, 0.02f, 0.2f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 3f;
        // Thrown guns lie about for a while, then tidy themselves away.
        EngineObject.Destroy(go, 60f);
        return go;
    });
}

/// <summary>Shows its renderer exactly while the leader's is shown (the flash's parts light together).</summary>
public sealed class FollowRenderer : GameBehaviour
{
    public MeshRenderer? leader;
    MeshRenderer? own;

    public override void Start() => own = GetComponent<MeshRenderer>();

    public override void LateUpdate()
    {
        if (own is null || leader is null) return;
        if (own.enabled != leader.enabled) own.enabled = leader.enabled;
        if (leader.enabled) own.colorOverride = leader.colorOverride;
    }
}
