// AutoPilot — a player program for --autoplay: it reads the level as a player reads the screen and fights it
// through the keys, buttons and mouse of a scripted input source, until the level is won or lost.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Player;

public sealed class AutoPilot : GameBehaviour
{
    /// <summary>Targets farther than this call for the sniper rifle; nearer than <see cref="closeRange"/> for the SMG.</summary>
    public float farRange = 30f, closeRange = 20f;
    /// <summary>Beyond this, with no one shooting at us, the walk becomes a sprint.</summary>
    public float sprintRange = 45f;
    /// <summary>How quickly the aim closes on its point (1/s), and the fastest it turns (degrees per second).</summary>
    public float aimRate = 14f, maxTurnRate = 240f;
    /// <summary>A medic kit is used below this much health.</summary>
    public float medicBelow = 35f;
    /// <summary>How far a walk keeps from a mine.</summary>
    public float mineClearance = 3.5f;
    /// <summary>Lie down to shoot the sniper rifle.</summary>
    public bool proneToShoot = true;
    /// <summary>End the program a few real seconds after the level's end panel shows (the desktop's --autoplay).</summary>
    public bool quitWhenDone;

    // ---------- read-outs (logs and tests) ----------

    public int headShots, kills, shotsFired;
    /// <summary>Hit points lost over the level (medic kits and pick-ups do not take any back).</summary>
    public float damageTaken;
    /// <summary>Game seconds from the start of play to the final kill, once the level is won.</summary>
    public float completedIn = -1f;
    public bool finished;
    /// <summary>Game seconds from the click that closed the briefing (or the start of play without one) to now, or to the end panel once it shows.</summary>
    public float timeTaken => (panelAt >= 0f ? panelAt : Time.time) - (briefingClosedAt >= 0f ? briefingClosedAt : playStart >= 0f ? playStart : Time.time);
    float briefingClosedAt = -1f, panelAt = -1f;
    /// <summary>The soldier the bot is after, and whether its head was in sight at the last choice.</summary>
    public AI? Target => target;
    public bool TargetInSight => targetVisible;
    public GameManager.Outcome outcome;

    ScriptedInput? input;
    GameManager? gm;
    FPSPlayer? health;
    FPSRigidBodyWalker? walker;
    Ironsights? sights;
    PlayerWeapons? weapons;
    SmoothMouseLook? look;
    Camera? cam;
    Transform? camT;

    AI? target;
    CharacterDamage? targetHealth;
    Transform? targetHead;
    bool targetVisible;
    float targetDistance;
    float nextChoice;
    AI? loggedTarget;

    readonly Dictionary<AI, Transform> heads = new(64);
    readonly List<Transform> mines = new(16);
    readonly RaycastHit[] sightHits = new RaycastHit[8];

    float playStart = -1f;
    float lastHitSeen = -10f, lastShotSeen;
    WeaponBehavior? shotWeapon;
    int smgSlot = -1, sniperSlot = -1;
    float nextSwitch, nextReload, nextMedic;
    float zoomPressedAt = -10f, zoomReleasedAt = -10f;
    float notZoomedSince = -1f;

    // Walking: progress check and the side step that frees a stuck walk.
    Vector3 progressFrom;
    float progressAt, sidestepUntil;
    int sidestepSign = 1;

    // The first head-shot kill that leaves the level running: a short look at the body.
    Transform? bodyToWatch;
    float watchStart = -1f;
    bool ragdollShown;
    float magnifiedAt = -1f;
    CharacterDamage? pendingKill;
    int lastDeathcount = int.MinValue;
    bool pendingKillHead;

    float endRealTime = -1f, panelRealTime = -1f;
    bool endLogged;

    // The briefing is read for a moment, then its start button clicked.
    float briefingRead;
    bool briefingPressed;
    float lastHitPoints = float.NaN;

    // The walk follows the navigation grid's path, planned again as the goal moves or time passes.
    readonly NavMeshPath navPath = new();
    readonly Vector3[] corners = new Vector3[128];
    int cornerCount, corner;
    float nextPlan;
    Vector3 plannedGoal;

    public override void Start()
    {
        input = GameHost.Current?.Input.Source as ScriptedInput;
        if (input is null)
        {
            Log.Write("autoplay: no scripted input to drive; the bot stays off");
            enabled = false;
            return;
        }
        gm = GameManager.instance;
        var player = GameObject.FindWithTag(Tags.Player);
        health = player?.GetComponent<FPSPlayer>();
        walker = player?.GetComponent<FPSRigidBodyWalker>();
        sights = player?.GetComponent<Ironsights>();
        weapons = FindObjectOfType<PlayerWeapons>();
        var camObj = GameObject.FindWithTag(Tags.MainCamera);
        cam = camObj?.GetComponent<Camera>();
        camT = camObj?.transform;
        look = camObj?.GetComponent<SmoothMouseLook>();
        foreach (var m in FindObjectsOfType<MineExplosion>()) mines.Add(m.transform);
        // The hit marker's clock runs across levels; only hits from here on are ours.
        lastHitSeen = WeaponBehavior.lastHitTime;
        Log.Write("autoplay: on");
    }

    public override void Update()
    {
        if (input is null || gm is null || health is null || walker is null || camT is null || look is null || weapons is null) return;
        float now = Time.time;
        CountHits();
        CountDamage();

        if (gm.ending != GameManager.Outcome.None)
        {
            Ending();
            return;
        }
        if (!gm.IsPlaying)
        {
            ReleaseAll();
            Briefing();
            return;
        }
        if (playStart < 0f) playStart = now;

        FindSlots();
        UseMedic(now);

        if (bodyToWatch is not null && WatchBody(now)) return;
        if (Time.time >= nextChoice) ChooseTarget(now);
        if (target is null || targetHead is null || !Alive(target))
        {
            Idle();
            return;
        }

        // The head moves every frame; the line of sight is kept from the last choice.
        Vector3 eye = camT.position;
        Vector3 headAt = targetHead.position;
        targetDistance = Vector3.Distance(eye, headAt);

        int wanted = WantedSlot(targetDistance);
        var cur = weapons.CurrentWeaponBehaviorComponent;
        bool inHand = wanted < 0 || weapons.currentWeapon == wanted;
        if (!inHand && now >= nextSwitch && !weapons.switching && Time.timeSinceLevelLoad > 2.1f)
        {
            SetZoom(false, now);
            Fire(false);
            SwitchTo(wanted);
            nextSwitch = now + 1.2f;
        }

        bool reloading = sights is not null && sights.reloading;
        if (cur is not null && cur.bulletsLeft == 0 && cur.ammo > 0 && !reloading && now >= nextReload)
        {
            Fire(false);
            input.Tap(KeyCode.R);
            Log.Write("autoplay: reload");
            nextReload = now + 1f;
            reloading = true;
        }

        float range = cur?.range ?? 50f;
        bool engage = targetVisible && inHand && targetDistance <= range && !weapons.switching;
        Vector3 me = walker.transform.position;
        Vector3 step = engage ? me : PathStep(me, target.transform.position, now);
        // Out of sight and far off, the view runs along the path (a sprint goes forward only); else it stays on the head.
        if (!targetVisible && targetDistance > 25f && Flat(step - me).LengthSquared() > 0.25f)
            AimAt(new Vector3(step.X, eye.Y - me.Y + step.Y, step.Z), false);
        else AimAt(headAt, engage);
        Posture(engage, now);
        if (engage)
        {
            Walk(Vector3.Zero, false, now);
            SetZoom(!reloading, now);
            HoldBreath(true);
            TryFire(cur, reloading);
        }
        else
        {
            Fire(false);
            HoldBreath(false);
            SetZoom(false, now);
            bool calm = now - health.timeLastDamaged > 3f;
            Walk(Flat(step - me), calm && targetDistance > sprintRange, now);
            if (cur is not null && cur.bulletsLeft < cur.bulletsPerClip / 2 && cur.ammo > 0 && !reloading && now >= nextReload && !targetVisible)
            {
                input.Tap(KeyCode.R);
                nextReload = now + 2.5f;
            }
        }
        RequestMoments(now);
    }

    // ---------- choosing ----------

    /// <summary>The nearest living soldier whose head is in sight, else the nearest living soldier.</summary>
    void ChooseTarget(float now)
    {
        nextChoice = now + 0.25f;
        var npcs = NPCRegistry.Current?.Npcs;
        target = null;
        targetHead = null;
        targetHealth = null;
        targetVisible = false;
        if (npcs is null || camT is null) return;
        Vector3 eye = camT.position;
        float bestSeen = float.MaxValue, bestAny = float.MaxValue;
        AI? seen = null, any = null;
        for (int i = 0; i < npcs.Count; i++)
        {
            var ai = npcs[i];
            if (!Alive(ai)) continue;
            var head = HeadOf(ai);
            if (head is null) continue;
            float d = Vector3.Distance(eye, head.position);
            if (d < bestAny) { bestAny = d; any = ai; }
            // One who is shooting at us comes first, as if nearer by half.
            float score = ai.attacking ? d * 0.5f : d;
            if (score < bestSeen && d <= MaxRange() && InSight(eye, head)) { bestSeen = score; seen = ai; }
        }
        target = seen ?? any;
        targetVisible = seen is not null;
        if (target is null) return;
        targetHead = HeadOf(target);
        targetHealth = target.GetComponent<CharacterDamage>();
        if (!ReferenceEquals(target, loggedTarget))
        {
            loggedTarget = target;
            float d = Vector3.Distance(eye, targetHead!.position);
            Log.Write(FormattableString.Invariant($"autoplay: target {target.gameObject.name} at {d:F0} m{(targetVisible ? "" : " (not in sight)")}"));
        }
    }

    static bool Alive(AI? ai) =>
        ai is not null && !ai.IsDestroyed && ai.enabled && ai.gameObject.activeInHierarchy
        && ai.GetComponent<CharacterDamage>() is { hitPoints: > 0f };

    Transform? HeadOf(AI ai)
    {
        if (heads.TryGetValue(ai, out var h) && !h.IsDestroyed) return h;
        h = ai.transform.FindDeep("HeadZone");
        if (h is null) return null;
        heads[ai] = h;
        return h;
    }

    /// <summary>The first thing a shot from the eye towards the head would meet is that head.</summary>
    bool InSight(Vector3 eye, Transform head)
    {
        Vector3 to = head.position - eye;
        float d = to.Length();
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / d, out RaycastHit hit, d + 0.5f, WeaponsRig.BulletMask)) return false;
        return hit.collider.transform == head;
    }

    float MaxRange()
    {
        float r = 0f;
        if (Slot(smgSlot) is { } s) r = MathF.Max(r, s.range);
        if (Slot(sniperSlot) is { } n) r = MathF.Max(r, n.range);
        return r > 0f ? r : 100f;
    }

    WeaponBehavior? Slot(int i) =>
        weapons is not null && i >= 0 && i < weapons.weaponOrder.Count ? weapons.weaponOrder[i].GetComponent<WeaponBehavior>() : null;

    void FindSlots()
    {
        smgSlot = sniperSlot = -1;
        var order = weapons!.weaponOrder;
        for (int i = 1; i < order.Count; i++)
        {
            var w = order[i].GetComponent<WeaponBehavior>();
            if (w is null || !w.haveWeapon || (w.bulletsLeft == 0 && w.ammo == 0)) continue;
            if (i >= Ironsights.FirstSniperSlot) { if (sniperSlot < 0) sniperSlot = i; }
            else if (smgSlot < 0) smgSlot = i;
        }
    }

    /// <summary>The sniper rifle far off, the SMG up close; in between, whatever is in hand.</summary>
    int WantedSlot(float distance)
    {
        int cur = weapons!.currentWeapon;
        if (distance > farRange && sniperSlot >= 0) return sniperSlot;
        if (distance < closeRange && smgSlot >= 0) return smgSlot;
        if (cur == smgSlot || cur == sniperSlot) return cur;
        return sniperSlot >= 0 ? sniperSlot : smgSlot;
    }

    void SwitchTo(int slot)
    {
        // The number keys reach slots 1 to 9; beyond them the weapon-change key cycles to the other gun.
        if (slot >= 1 && slot <= 9) input!.Tap(KeyCode.Alpha0 + slot);
        else input!.Tap(KeyCode.X);
        if (Slot(slot) is { } w) Log.Write("autoplay: switch to " + w.displayName);
    }

    // ---------- aiming and firing ----------

    /// <summary>Turns the view onto a point with mouse moves, closing a share of the angle error every frame.</summary>
    void AimAt(Vector3 point, bool precise)
    {
        if (camT is null || look is null) return;
        Vector3 to = point - camT.position;
        if (to.LengthSquared() < 1e-6f) return;
        to = Vector3.Normalize(to);
        Vector3 fwd = camT.forward;
        float yawErr = DeltaAngle(YawOf(fwd), YawOf(to));
        float pitchErr = PitchOf(to) - PitchOf(fwd);
        float dt = Time.unscaledDeltaTime;
        if (Time.timeScale <= 0f || dt <= 0f) return;
        float share = 1f - MathF.Exp(-aimRate * (precise ? 1.4f : 1f) * dt);
        float dYaw = yawErr * share, dPitch = pitchErr * share;
        float cap = maxTurnRate * dt;
        dYaw = Math.Clamp(dYaw, -cap, cap);
        dPitch = Math.Clamp(dPitch, -cap, cap);

        var bind = Input.bindings;
        float perUnit = look.sensitivityAmt * look.userSensitivity;
        if (perUnit <= 0f || bind.mouseSensitivity <= 0f) return;
        float px = dYaw / perUnit / bind.mouseSensitivity;
        // Screen y runs down; the look's pitch runs up.
        float py = -dPitch / perUnit / bind.mouseSensitivity;
        if (bind.invertMouseY) py = -py;
        input!.MoveMouse(px, py);
    }

    /// <summary>Where the next shot will go: the view's centre (the kick moves the view only after the shot).</summary>
    Vector3 ShotDirection() =>
        camT!.forward;

    float AimError(Vector3 point)
    {
        Vector3 to = point - camT!.position;
        if (to.LengthSquared() < 1e-6f) return 0f;
        float c = Math.Clamp(Vector3.Dot(Vector3.Normalize(to), ShotDirection()), -1f, 1f);
        return MathF.Acos(c) * Mathf.Rad2Deg;
    }

    void TryFire(WeaponBehavior? w, bool reloading)
    {
        if (w is null || reloading || w.bulletsLeft == 0 || sights is null || !sights.aiming || targetHead is null)
        {
            Fire(false);
            return;
        }
        // Only while the crosshair sits on a head, near its middle, so the spread still finds it.
        float headDeg = MathF.Atan2(SoldierTemplate.HeadRadius, MathF.Max(targetDistance, 0.1f)) * Mathf.Rad2Deg;
        bool onHead = AimError(targetHead.position) < headDeg * 0.6f && CrosshairOnHead(w.range);
        if (!onHead)
        {
            Fire(false);
            return;
        }
        if (w.semiAuto || w.burstFire)
        {
            // A semi-automatic takes one shot per click: press, then let go the next frame.
            bool down = input!.IsKeyDown(KeyCode.Mouse0);
            Fire(!down);
            if (!down) { pendingKill = targetHealth; pendingKillHead = true; }
        }
        else
        {
            Fire(true);
            pendingKill = targetHealth;
            pendingKillHead = true;
        }
    }

    /// <summary>The crosshair ray (the view's centre, lifted by the kick to come, through the shot's layers) meets a head.</summary>
    bool CrosshairOnHead(float range)
    {
        if (!Physics.Raycast(camT!.position, ShotDirection(), out RaycastHit hit, range, WeaponsRig.BulletMask)) return false;
        return hit.collider.CompareTag(Tags.Head);
    }

    void Fire(bool down)
    {
        if (down) input!.Press(KeyCode.Mouse0);
        else input!.Release(KeyCode.Mouse0);
    }

    /// <summary>Right mouse held to aim; aiming that a reload or switch ended is taken up again with a fresh press.</summary>
    void SetZoom(bool want, float now)
    {
        bool held = input!.IsKeyDown(KeyCode.Mouse1);
        bool zoomed = health!.zoomed;
        if (want)
        {
            if (!held)
            {
                if (now - zoomReleasedAt > 0.05f) { input.Press(KeyCode.Mouse1); zoomPressedAt = now; notZoomedSince = -1f; }
                return;
            }
            if (zoomed) { notZoomedSince = -1f; return; }
            if (notZoomedSince < 0f) notZoomedSince = now;
            if (now - notZoomedSince > 0.3f) { input.Release(KeyCode.Mouse1); zoomReleasedAt = now; notZoomedSince = -1f; }
            return;
        }
        // A quick click leaves the sights up (the zoom toggles); a second click puts them down.
        if (held && now - zoomPressedAt > 0.1f) { input.Release(KeyCode.Mouse1); zoomReleasedAt = now; }
        else if (!held && zoomed && now - zoomReleasedAt > 0.2f) { input.Press(KeyCode.Mouse1); zoomPressedAt = now; }
    }

    /// <summary>Sprint, held while scoped, steadies the breath until it runs out.</summary>
    void HoldBreath(bool want)
    {
        bool hold = want && sights is not null && sights.scoped && !sights.scopeSway.exhausted;
        if (hold) input!.Press(KeyCode.LeftShift);
        else input!.Release(KeyCode.LeftShift);
    }

    float nextPosture;

    /// <summary>Down while shooting (prone with the rifle, crouched with the SMG) for a smaller mark and a steadier aim; up to walk.</summary>
    void Posture(bool down, float now)
    {
        var w = walker!;
        bool lie = down && proneToShoot && weapons!.currentWeapon >= Ironsights.FirstSniperSlot;
        if (down && !lie) input!.Press(KeyCode.C);
        else input!.Release(KeyCode.C);
        if (now < nextPosture || w.prone == lie) return;
        input!.Tap(KeyCode.Z);
        nextPosture = now + 0.6f;
    }

    // ---------- walking ----------

    /// <summary>
    /// Walks along the flat direction (zero stops) with the movement keys, whichever way the view faces; side steps
    /// round mines and whatever stops us.
    /// </summary>
    void Walk(Vector3 toward, bool sprint, float now)
    {
        var inp = input!;
        if (toward.LengthSquared() < 1e-4f)
        {
            inp.Release(KeyCode.W);
            inp.Release(KeyCode.S);
            inp.Release(KeyCode.A);
            inp.Release(KeyCode.D);
            progressAt = -1f;
            return;
        }
        Vector3 dir = Vector3.Normalize(toward);
        Vector3 fwd = Flat(camT!.forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : dir;
        Vector3 right = new(fwd.Z, 0f, -fwd.X);
        float ahead = Vector3.Dot(dir, fwd), across = Vector3.Dot(dir, right);
        // Eight key directions: a key is held when the way lies within 67.5 degrees of it.
        const float within = 0.38f;
        Key(KeyCode.W, ahead > within);
        Key(KeyCode.S, ahead < -within);
        if (sprint && ahead > 0.9f) inp.Press(KeyCode.LeftShift);
        else inp.Release(KeyCode.LeftShift);

        Vector3 at = walker!.transform.position;
        if (progressAt < 0f) { progressAt = now; progressFrom = at; }
        else if (now - progressAt > 1f)
        {
            // Under half a metre in a second with a key held: something is in the way.
            if (Flat(at - progressFrom).Length() < 0.5f && now > sidestepUntil)
            {
                sidestepSign = -sidestepSign;
                sidestepUntil = now + 1.2f;
                inp.Tap(KeyCode.Space);
                nextPlan = 0f;
            }
            progressAt = now;
            progressFrom = at;
        }

        int side = across > within ? 1 : across < -within ? -1 : 0;
        int mine = MineSide(at, dir);
        if (mine != 0) side = mine;
        if (now < sidestepUntil) side = sidestepSign;
        Key(KeyCode.D, side > 0);
        Key(KeyCode.A, side < 0);
    }

    void Key(KeyCode key, bool down)
    {
        if (down) input!.Press(key);
        else input!.Release(key);
    }

    /// <summary>The next point of the navigation grid's path from here to a goal.</summary>
    Vector3 PathStep(Vector3 from, Vector3 goal, float now)
    {
        if (now >= nextPlan || Vector3.DistanceSquared(goal, plannedGoal) > 4f)
        {
            nextPlan = now + 1f;
            plannedGoal = goal;
            cornerCount = NavMesh.CalculatePath(from, goal, navPath) ? navPath.GetCornersNonAlloc(corners) : 0;
            corner = 0;
        }
        while (corner < cornerCount && Flat(corners[corner] - from).LengthSquared() < 1f) corner++;
        // Past the path's end (a goal off the grid, such as a post up a tower): straight on.
        return corner < cornerCount ? corners[corner] : goal;
    }

    /// <summary>Which way to step to clear the nearest mine on the way ahead: +1 right, -1 left, 0 none.</summary>
    int MineSide(Vector3 at, Vector3 dir)
    {
        Vector3 right = new(dir.Z, 0f, -dir.X);
        float nearest = float.MaxValue;
        int side = 0;
        for (int i = 0; i < mines.Count; i++)
        {
            var m = mines[i];
            if (m is null || m.IsDestroyed) continue;
            Vector3 off = Flat(m.position - at);
            float ahead = Vector3.Dot(off, dir);
            if (ahead < -1f || ahead > 8f) continue;
            float across = Vector3.Dot(off, right);
            if (MathF.Abs(across) > mineClearance || ahead >= nearest) continue;
            nearest = ahead;
            side = across >= 0f ? -1 : 1;
        }
        return side;
    }

    void Idle()
    {
        Walk(Vector3.Zero, false, Time.time);
        Fire(false);
        SetZoom(false, Time.time);
        HoldBreath(false);
    }

    // ---------- health ----------

    void CountDamage()
    {
        float hp = health!.hitPoints;
        if (hp < lastHitPoints) damageTaken += lastHitPoints - hp;
        lastHitPoints = hp;
    }

    /// <summary>Reads an open briefing for a second, then clicks its start button with the mouse.</summary>
    void Briefing()
    {
        var panels = gm!.IntsPanel;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p is null || p.IsDestroyed || !p.activeInHierarchy) continue;
            var button = p.transform.FindDeep("Start Button");
            if (button is null) return;
            var inp = input!;
            inp.MousePosition = UiLayout.ScreenRect(button, inp.ScreenSize).center;
            briefingRead += Time.unscaledDeltaTime;
            // Pressed one frame, let go the next: the button fires on the release.
            bool press = !briefingPressed && briefingRead >= 1f;
            // The button fires on the release a frame later; play's clock starts there.
            if (briefingPressed) briefingClosedAt = Time.time;
            briefingPressed = press;
            if (press) inp.Press(KeyCode.Mouse0);
            else inp.Release(KeyCode.Mouse0);
            return;
        }
    }

    void UseMedic(float now)
    {
        if (health!.hitPoints >= medicBelow || health.hitPoints < 1f || now < nextMedic) return;
        nextMedic = now + 3f;
        // The HUD shows the kits left; without one there is nothing to press for.
        if (Prefs.GetInt("Medic", 0) <= 0) return;
        input!.Tap(KeyCode.M);
        Log.Write(FormattableString.Invariant($"autoplay: medic kit at {health.hitPoints:F0} health"));
    }

    // ---------- what happened ----------

    /// <summary>Counts the hits the HUD marks, and notices the kills they made.</summary>
    void CountHits()
    {
        if (weapons?.CurrentWeaponBehaviorComponent is { } w && (w != shotWeapon || w.shootStartTime != lastShotSeen))
        {
            // A shot moves the weapon's shot time; a switch only hands us another weapon's.
            if (w == shotWeapon) shotsFired++;
            shotWeapon = w;
            lastShotSeen = w.shootStartTime;
        }
        if (WeaponBehavior.lastHitTime != lastHitSeen)
        {
            lastHitSeen = WeaponBehavior.lastHitTime;
            if (WeaponBehavior.lastHitHead)
            {
                headShots++;
                Log.Write("autoplay: head shot");
            }
            pendingKillHead = WeaponBehavior.lastHitHead;
        }
        // Kills are read off the kills-remaining counter, whoever's head the round found.
        int left = CharacterDamage.deathcount;
        if (lastDeathcount == int.MinValue) lastDeathcount = left;
        if (left < lastDeathcount)
        {
            kills += lastDeathcount - left;
            lastDeathcount = left;
            Log.Write(FormattableString.Invariant($"autoplay: kill ({left} to go)"));
            nextChoice = 0f;
        }
        var k = pendingKill;
        if (k is not null && k.hitPoints <= 0f && k.gameObject.CompareTag(Tags.Finish))
        {
            pendingKill = null;
            if (pendingKillHead && !ragdollShown && left > 0)
            {
                var body = k.dead ?? k.transform;
                bodyToWatch = body.FindDeep(Ragdoll.Chest) ?? body;
                watchStart = Time.time;
            }
        }
    }

    /// <summary>Keeps the view on a fresh body for a moment; true while it does.</summary>
    bool WatchBody(float now)
    {
        var body = bodyToWatch;
        if (body is null || body.IsDestroyed || now - watchStart > 1.6f)
        {
            bodyToWatch = null;
            return false;
        }
        Walk(Vector3.Zero, false, now);
        Fire(false);
        HoldBreath(false);
        SetZoom(true, now);
        AimAt(body.position, false);
        float t = now - watchStart;
        bool scoped = sights is not null && sights.scoped;
        // Through the scope a body far off is small: one more step of magnification to see it fall.
        if (magnifiedAt < 0f && scoped && weapons!.CurrentWeaponBehaviorComponent?.zoomVal is { value: < 0.05f })
        {
            magnifiedAt = now;
            input!.Tap(KeyCode.RightBracket);
        }
        bool settled = !scoped || (magnifiedAt >= 0f && now - magnifiedAt > 0.25f);
        if (!ragdollShown && t >= 0.9f && (settled || t >= 1.3f) && InView(body.position))
        {
            ragdollShown = true;
            LaunchOptions.RequestShot("ragdoll");
        }
        return true;
    }

    void RequestMoments(float now)
    {
        var npcs = NPCRegistry.Current?.Npcs;
        if (npcs is null || cam is null) return;
        // Hit within the last second, but not this instant: the streak of the round that hit us has faded.
        float since = now - health!.timeLastDamaged;
        bool hitLately = health.damageCount > 0 && since > 0.15f && since < 1f;
        // The head-shot banner would cover the scope's picture.
        bool banner = gm!.Headshot is { } h && !h.IsDestroyed && h.activeSelf;
        bool scope = sights is not null && sights.scoped && cam.fieldOfView < 30f && !banner;
        banner |= gm.BodyShot is { } b && !b.IsDestroyed && b.activeSelf;
        hitLately &= !banner;
        // The exchange reads best over open sights, before the pain tint of a hit.
        bool openSights = !banner && !(sights is not null && sights.scoped) && (health.damageCount == 0 || since > 0.6f);
        if (!openSights && !scope) return;
        Vector3 eye = camT!.position;
        for (int i = 0; i < npcs.Count; i++)
        {
            var ai = npcs[i];
            if (!Alive(ai)) continue;
            var gun = ai.NPCAttackComponent;
            // A round that ends on us ends at the eye, where its streak would fill the screen: a miss shows the exchange.
            if (openSights && gun is not null && gun.muzzle is not null && gun.muzzleFlash is { enabled: true } && gun.LightShown && gun.VisibleTracers > 0
                && Vector3.Distance(gun.LastShotEnd, eye) > 3f
                && InView(gun.muzzle.position) && !Physics.Linecast(eye, gun.muzzle.position, 1 << Layers.Scenery))
                LaunchOptions.RequestShot("firefight");
            if (scope && ai.waypointGroup is not null && HeadOf(ai) is { } head && InView(head.position, 0.2f) && InSight(eye, head))
                LaunchOptions.RequestShot("scope");
        }
    }

    bool InView(Vector3 p, float margin = 0.05f)
    {
        if (cam is null) return false;
        var v = cam.WorldToViewportPoint(p);
        return v.Z > cam.nearClipPlane && v.X > margin && v.X < 1f - margin && v.Y > margin && v.Y < 1f - margin;
    }

    void Ending()
    {
        ReleaseAll();
        float real = Time.unscaledDeltaTime;
        var outcomeNow = gm!.ending;
        if (!endLogged)
        {
            endLogged = true;
            outcome = outcomeNow;
            float t = Time.time - MathF.Max(playStart, 0f);
            if (outcomeNow == GameManager.Outcome.Completed)
            {
                completedIn = t;
                Log.Write(FormattableString.Invariant(
                    $"autoplay: level complete in {t:F0} s, {headShots} head shots, {kills} kills, {shotsFired} shots, {health!.hitPoints:F0} health left"));
            }
            else
                Log.Write(FormattableString.Invariant($"autoplay: the player died after {t:F0} s, {kills} kills, {headShots} head shots"));
            endRealTime = 0f;
        }
        endRealTime += real;
        if (outcomeNow == GameManager.Outcome.Completed && endRealTime >= 1.5f) LaunchOptions.RequestShot("finalkill");

        int panel = outcomeNow == GameManager.Outcome.Completed ? 3 : 2;
        bool up = gm.panels.Count > panel && gm.panels[panel] is { } p && !p.IsDestroyed && p.activeSelf;
        if (!up) return;
        if (panelRealTime < 0f) { panelRealTime = 0f; panelAt = Time.time; }
        panelRealTime += real;
        if (panelRealTime >= 3f && !finished)
        {
            finished = true;
            LaunchOptions.ExitCode = outcomeNow == GameManager.Outcome.Completed ? 0 : 1;
            if (quitWhenDone) SceneManager.Quit();
        }
    }

    void ReleaseAll()
    {
        var inp = input!;
        inp.Release(KeyCode.W);
        inp.Release(KeyCode.S);
        inp.Release(KeyCode.A);
        inp.Release(KeyCode.D);
        inp.Release(KeyCode.LeftShift);
        inp.Release(KeyCode.Mouse0);
        inp.Release(KeyCode.Mouse1);
        inp.Release(KeyCode.C);
    }

    // ---------- angles ----------

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    static float PitchOf(Vector3 d) => MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
