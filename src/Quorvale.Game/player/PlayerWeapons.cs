// PlayerWeapons — the player's weapon slots and switching.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Package;

namespace Quorvale.Game.Player;

public class PlayerWeapons : GameBehaviour
{
    /// <summary>Index of the weapon slot in hand.</summary>
    public static int currentwapon1;

    /// <summary>How long a switch blocks further input, and a sprint pose change.</summary>
    public const float SwitchDuration = 0.87f, SprintSwitchDuration = 0.44f;

    /// <summary>The rig's slots: empty hands, the sub-machine guns from 1, the sniper rifles from 9.</summary>
    public const int FirstSmgSlot = 1, FirstSniperSlot = 9;

    /// <summary>The slot the holster key put away, drawn again by the next press; -1 when nothing is holstered.</summary>
    public int holsteredSlot = -1;

    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    public Ironsights? IronsightsComponent;
    public CameraKick? CameraKickComponent;
    public Animation? WeaponMeshAnimationComponent, WeaponObjAnimationComponent, CurWeaponObjAnimationComponent, CameraAnimationComponent;

    public int firstWeapon;
    public int backupWeapon = 1;
    public int maxWeapons = 10;
    public int totalWeapons;
    public int currentWeapon;
    public List<GameObject> weaponOrder = new();
    public GameObject? playerObj, cameraObj, weaponObj;
    public Prefab? ammoGuiObj;
    public GameObject? ammoGuiObjInstance;
    public Transform? myTransform, mainCamTransform;
    public Color waterMuzzleFlashColor = new(0.6f, 0.8f, 1f);
    public float switchTime, sprintSwitchTime;
    public bool switching, sprintSwitching, proneMove;
    public bool dropWeapon, deadDropped;
    public AudioClip? changesnd;
    public bool audioPaused;
    public List<AudioSource> aSources = new();
    public AudioSource? aSource;

    WeaponBehavior? backupWeaponBehavior;

    public static string SprintClipName(bool pistol) => pistol ? WeaponAnimations.PistolSprinting : WeaponAnimations.RifleSprinting;

    /// <summary>A slot's own clip player (the sprint poses): on the slot or on its pose child, which the hands then place freely.</summary>
    public static Animation? SlotAnimation(GameObject slot) =>
        slot.GetComponent<Animation>() ?? (slot.transform.childCount > 0 ? slot.transform.GetChild(0).GetComponent<Animation>() : null);

    WeaponBehavior? Slot(int i) => i >= 0 && i < weaponOrder.Count ? weaponOrder[i].GetComponent<WeaponBehavior>() : null;
    bool Carried(int i) => Slot(i) is { haveWeapon: true };
    bool LevelSettled => Time.timeSinceLevelLoad > 2f;

    /// <summary>While a sniper rifle is aimed the wheel turns its zoom instead of changing weapons.</summary>
    public bool WheelZooms => currentWeapon >= FirstSniperSlot && IronsightsComponent is { aiming: true };

    // The level's weapon set-up waits for Start, after the mission controller has set the carried flags.
    public override void Start()
    {
        myTransform = transform;
        mainCamTransform ??= cameraObj?.transform ?? Camera.main?.transform;
        if (playerObj is not null)
        {
            InputComponent = playerObj.GetComponent<InputControl>();
            FPSWalkerComponent = playerObj.GetComponent<FPSRigidBodyWalker>();
            FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
            IronsightsComponent = playerObj.GetComponent<Ironsights>();
        }
        CameraKickComponent = mainCamTransform?.GetComponent<CameraKick>();

        CurrentWeaponBehaviorComponent = Slot(firstWeapon);
        backupWeaponBehavior = Slot(backupWeapon);

        gameObject.GetComponents(aSources);
        if (playerObj is not null)
        {
            aSource = playerObj.AddComponent<AudioSource>();
            aSource.spatialBlend = 0f;
            aSource.playOnAwake = false;
        }

        if (ammoGuiObj is not null) ammoGuiObjInstance = Instantiate(ammoGuiObj, Vector3.Zero, transform.rotation);

        for (int i = 0; i < weaponOrder.Count; i++)
            if (Slot(i) is { } w) w.weaponNumber = i;

        StartCoroutine(SelectWeapon(Carried(firstWeapon) ? firstWeapon : 0));

        if (backupWeaponBehavior is not null)
        {
            backupWeaponBehavior.droppable = false;
            backupWeaponBehavior.addsToTotalWeaps = false;
        }
        UpdateTotalWeapons();
    }

    public override void Update()
    {
        int n = weaponOrder.Count;
        var input = InputComponent;
        var walker = FPSWalkerComponent;
        var cur = CurrentWeaponBehaviorComponent;
        float hp = FPSPlayerComponent?.hitPoints ?? 100f;

        if (input is not null && n > 0 && LevelSettled
            && (walker is null || walker.grounded || !walker.sprintActive)
            && !switching
            && (cur is null || !cur.shooting || hp < 1f)
            && (walker is null || !walker.holdingObject)
            && !sprintSwitching)
        {
            bool sprinting = walker is not null && walker.sprintActive;
            if ((input.dropPress || input.xboxDpadDownPress) && currentWeapon != 0 && !sprinting
                && cur is not null && cur.droppable && !cur.dropWillDupe)
                DropWeapon(currentWeapon);

            if (hp < 1f && !deadDropped && cur is not null)
            {
                cur.droppable = true;
                cur.HideMuzzleFlash();
                deadDropped = true;
                DropWeapon(currentWeapon);
            }

            // A notch the scope takes is no switch; the pad's own buttons still switch.
            bool wheelSwitches = input.mouseWheel == 0f || !WheelZooms;
            if ((wheelSwitches && (input.mouseWheel < 0f || input.selectPrevPress)) || input.xboxDpadLeftPress)
            {
                int found = PreviousSlot();
                if (found >= 0) StartCoroutine(SelectWeapon(found));
            }
            else if ((wheelSwitches && (input.mouseWheel > 0f || input.selectNextPress)) || input.xboxDpadRightPress || (dropWeapon && totalWeapons != 0))
            {
                if (currentWeapon < n - 1 && CurrentWeaponBehaviorComponent?.zoomVal is { } slider) slider.value = 0f;
                int found = NextSlot();
                if (found >= 0) StartCoroutine(SelectWeapon(found));
            }

            int target = DirectChoice(input, n);
            if (target >= 0 && target != currentWeapon) StartCoroutine(SelectWeapon(target));
        }

        float now = Time.time;
        switching = now < switchTime + SwitchDuration;
        sprintSwitching = now < sprintSwitchTime + SprintSwitchDuration;

        AudioSource? held = aSources.Count > 1 ? aSources[1] : null;
        if (held is not null)
        {
            if (Time.timeScale > 0f && audioPaused)
            {
                held.UnPause();
                audioPaused = false;
            }
            else if (Time.timeScale == 0f && held.isPlaying && !audioPaused)
            {
                held.Pause();
                audioPaused = true;
            }
        }
    }

    /// <summary>The previous carried slot, wrapping from slot 0 to the top; -1 when none.</summary>
    public int PreviousSlot()
    {
        int n = weaponOrder.Count;
        if (currentWeapon == 0) return SearchDown(n - 1);
        int found = SearchDown(currentWeapon);
        return found >= 0 ? found : SearchDown(n - 1);
    }

    int SearchDown(int from)
    {
        for (int i = from; i >= 0; i--)
            if (Carried(i) && i != currentWeapon) return i;
        return -1;
    }

    /// <summary>The next carried slot, wrapping; while a drop is pending the backup slot is skipped. -1 when none.</summary>
    public int NextSlot()
    {
        int n = weaponOrder.Count;
        if (currentWeapon < n - 1)
        {
            int found = SearchUp(currentWeapon, n - 1);
            return found >= 0 ? found : SearchUp(0, n - 2);
        }
        return SearchUp(0, n - 2);
    }

    int SearchUp(int from, int to)
    {
        for (int i = from; i <= to; i++)
            if (Carried(i) && i != currentWeapon && !(dropWeapon && i == backupWeapon)) return i;
        return -1;
    }

    int DirectChoice(InputControl input, int n)
    {
        if (input.holsterPress) return HolsterChoice();
        // Key 1 means the carried sub-machine gun and key 2 the carried sniper rifle, wherever they sit.
        if (input.selectWeap1Press && CarriedIn(FirstSmgSlot, Math.Min(FirstSniperSlot, n) - 1) is var smg and >= 0) return smg;
        if (input.selectWeap2Press && CarriedIn(FirstSniperSlot, n - 1) is var sniper and >= 0) return sniper;
        if (input.selectWeap1Press && 1 <= n - 1) return 1;
        if (input.selectWeap2Press && 2 <= n - 1) return 2;
        if (input.selectWeap3Press && 3 <= n - 1) return 3;
        if (input.selectWeap4Press && 4 <= n - 1) return 4;
        if (input.selectWeap5Press && 5 <= n - 1) return 5;
        if (input.selectWeap6Press && 6 <= n - 1) return 6;
        if (input.selectWeap7Press && 7 <= n - 1) return 7;
        if (input.selectWeap8Press && 8 <= n - 1) return 8;
        if (input.selectWeap9Press && 9 <= n - 1) return 9;
        return -1;
    }

    // H puts the weapon away and H again draws the same one back, if it is still carried.
    int HolsterChoice()
    {
        if (currentWeapon != 0)
        {
            holsteredSlot = currentWeapon;
            return 0;
        }
        int back = holsteredSlot;
        holsteredSlot = -1;
        return back > 0 && Carried(back) ? back : 0;
    }

    /// <summary>The slot in hand if it lies in [from, to] and is carried, else the lowest carried one there; -1 when none.</summary>
    int CarriedIn(int from, int to)
    {
        if (currentWeapon >= from && currentWeapon <= to && Carried(currentWeapon)) return currentWeapon;
        for (int i = from; i <= to; i++)
            if (Carried(i)) return i;
        return -1;
    }

    public override void LateUpdate()
    {
        // The held weapons follow the eye and turn with the view; the hands sway inside that.
        if (mainCamTransform is null) return;
        transform.position = mainCamTransform.position;
        transform.rotation = mainCamTransform.rotation;
    }

    /// <summary>Switches to slot <paramref name="index"/>: the outgoing weapon lowers, the new one comes up 0.2 s later.</summary>
    public IEnumerator SelectWeapon(int index)
    {
        int n = weaponOrder.Count;
        CameraAnimationComponent = mainCamTransform?.GetComponent<Animation>();
        var outgoing = Slot(currentWeapon);
        WeaponMeshAnimationComponent = outgoing?.weaponMesh?.GetComponent<Animation>();
        WeaponObjAnimationComponent = currentWeapon < n ? SlotAnimation(weaponOrder[currentWeapon]) : null;
        dropWeapon = false;

        if ((!Carried(index) && index != 0) || index < 0 || index >= n) yield break;
        if (FPSWalkerComponent is not null && FPSWalkerComponent.hideWeapon) yield break;

        // Once a real weapon is in hand, cycling never returns to empty hands; the holster key still does.
        if (index != 0 && Slot(0) is { } hands) hands.haveWeapon = false;
        if (FPSPlayerComponent is not null) FPSPlayerComponent.zoomed = false;

        var ironsights = IronsightsComponent;
        if (outgoing is not null && outgoing.bulletsToReload != outgoing.bulletsPerClip
            && WeaponMeshAnimationComponent?[WeaponAnimations.Neutral] is { } neutral && ironsights is not null && ironsights.reloading)
        {
            neutral.speed = 1.5f;
            WeaponMeshAnimationComponent.Play(WeaponAnimations.Neutral);
            outgoing.bulletsReloaded = 0;
        }
        if (ironsights is not null) ironsights.reloading = false;
        outgoing?.StopCoroutine(nameof(WeaponBehavior.Reload));

        switchTime = Time.time - Time.deltaTime;

        bool settled = LevelSettled;
        if (settled)
        {
            if (changesnd is not null) aSource?.PlayOneShot(changesnd, 1f);
            if (CameraAnimationComponent?[CameraAnimations.CameraSwitch] is not null)
            {
                CameraAnimationComponent.Rewind(CameraAnimations.CameraSwitch);
                CameraAnimationComponent.CrossFade(CameraAnimations.CameraSwitch, 0.35f);
            }
        }

        bool run = FPSWalkerComponent is not null && (FPSWalkerComponent.canRun || FPSWalkerComponent.proneMove);
        if (outgoing is not null && WeaponObjAnimationComponent?[SprintClipName(outgoing.PistolSprintAnim)] is { } outPose)
        {
            if (run) outPose.normalizedTime = 1f;
            else
            {
                outPose.normalizedTime = 0f;
                outPose.speed = 1.5f;
                WeaponObjAnimationComponent.CrossFade(outPose.name, 0.00025f);
            }
        }

        if (settled)
        {
            if (ironsights is not null) ironsights.switchMove = outgoing is null || outgoing.meleeSwingDelay == 0f ? -0.4f : -1.2f;
            yield return new WaitForSeconds(0.2f);
        }

        // The activation reads the walker and the level clock as they are now, 0.2 s on.
        run = FPSWalkerComponent is not null && (FPSWalkerComponent.canRun || FPSWalkerComponent.proneMove);
        settled = LevelSettled;
        for (int i = 0; i < n; i++)
        {
            var slotObj = weaponOrder[i];
            CurWeaponObjAnimationComponent = SlotAnimation(slotObj);
            var w = slotObj.GetComponent<WeaponBehavior>();
            if (i == index)
            {
                slotObj.SetActive(true);
                currentWeapon = currentwapon1 = index;
                var lp = slotObj.transform.localPosition;
                slotObj.transform.localPosition = lp + new Vector3(0f, lp.Y - 0.3f, 0f);
                if (settled && ironsights is not null) ironsights.switchMove = 0f;
                if (w is not null && CurWeaponObjAnimationComponent?[SprintClipName(w.PistolSprintAnim)] is { } pose)
                {
                    pose.normalizedTime = 1f;
                    pose.speed = run ? 1.5f : -1.5f;
                    CurWeaponObjAnimationComponent.CrossFade(pose.name, 0.00025f);
                }
                if (ironsights is not null)
                {
                    ironsights.gun = slotObj.transform;
                    ironsights.gunObj = slotObj;
                    ironsights.WeaponBehaviorComponent = w;
                }
                if (FPSPlayerComponent is not null) FPSPlayerComponent.WeaponBehaviorComponent = w;
                if (CameraKickComponent is not null) CameraKickComponent.gun = slotObj;
                CurrentWeaponBehaviorComponent = w;
            }
            else
            {
                slotObj.transform.position = transform.position;
                if (w is not null && CurWeaponObjAnimationComponent?[SprintClipName(w.PistolSprintAnim)] is { } pose)
                    pose.normalizedTime = 1f;
                if (w is not null) w.sprintState = true;
                slotObj.SetActive(false);
            }
        }
    }

    /// <summary>Throws slot <paramref name="weapon"/> away and lets the next step choose a replacement.</summary>
    public void DropWeapon(int weapon)
    {
        var w = Slot(weapon);
        if (w is null) return;
        w.haveWeapon = false;
        if (aSources.Count > 1) aSources[1].Stop();

        float inputY = FPSWalkerComponent?.inputY ?? 0f;
        float strength = deadDropped ? (inputY > 0f ? 4f : 2f) : inputY > 0f ? 8f : inputY < 0f ? 2f : 4f;

        if ((currentWeapon != backupWeapon || deadDropped) && currentWeapon != 0) dropWeapon = true;
        UpdateTotalWeapons();

        if (w.weaponDropObj is not null && mainCamTransform is not null)
        {
            Vector3 fwd = playerObj?.transform.forward ?? mainCamTransform.forward;
            var thrown = Instantiate(w.weaponDropObj, mainCamTransform.position + fwd * 0.25f + new Vector3(0f, -0.25f, 0f),
                mainCamTransform.rotation);
            if (thrown.GetComponent<Rigidbody>() is { } body)
            {
                body.AddForce(fwd * strength, ForceMode.Impulse);
                body.AddRelativeTorque(Vector3.UnitY * (Rng.value > 0.5f ? 7f : -7f), ForceMode.Impulse);
                body.AddRelativeTorque(Vector3.UnitX * (Rng.value > 0.5f ? 7f : -7f), ForceMode.Impulse);
            }
            LastThrown = thrown;
            LastThrowStrength = strength;
        }

        if (deadDropped) StartCoroutine(SelectWeapon(0));
        else if (totalWeapons == 0 && currentWeapon != 0 && currentWeapon != backupWeapon)
            StartCoroutine(SelectWeapon(Carried(backupWeapon) && (FPSPlayerComponent?.hitPoints ?? 100f) > 1f ? backupWeapon : 0));
    }

    /// <summary>The latest thrown weapon and its throw strength (the throw is seen and tested through them).</summary>
    public GameObject? LastThrown { get; private set; }
    public float LastThrowStrength { get; private set; }

    /// <summary>Counts the carried slots above empty hands that count towards the total.</summary>
    public void UpdateTotalWeapons()
    {
        int count = 0;
        for (int i = 1; i < weaponOrder.Count; i++)
            if (Slot(i) is { haveWeapon: true, addsToTotalWeaps: true }) count++;
        totalWeapons = count;
    }

    /// <summary>Selects the highest carried slot other than the one in hand (the HUD's weapon-change button).</summary>
    public void Change()
    {
        for (int i = weaponOrder.Count - 1; i >= 0; i--)
            if (Carried(i) && i != currentWeapon)
            {
                StartCoroutine(SelectWeapon(i));
                return;
            }
    }
}
