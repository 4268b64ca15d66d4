// WeaponHud — the weapon read-outs of the play HUD: ammunition, weapon name, crosshair, zoom slider, scope, hit markers.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Player;

/// <summary>
/// Build creates the widgets under the HUD, gives the armed weapons their zoom sliders and returns
/// the component. Update then polls the weapon in hand, the sights and the static hit record each
/// frame and pushes differences into the widgets. The shown fields remember what was last written,
/// so texts, crosshair and breath bar are touched only on a change. Control also runs the other
/// way: zoom keys and wheel write the weapon's slider value, and the gun's overlay camera is
/// switched here.
/// </summary>
public class WeaponHud : GameBehaviour
{
    public PlayerWeapons? weapons;
    public Ironsights? sights;
    public Text? ammoText, reserveText, nameText;
    /// <summary>
    /// Order matters: arms 0 and 1 are upright and move along Y, 2 and 3 lie flat and move along X.
    /// Update moves them only when there are exactly four.
    /// </summary>
    public RectTransform[] crosshair = [];
    public GameObject? crosshairRoot, scope, zoomPanel, hitMarker, headMarker, changeButton;
    public Image[] markerBars = [];
    public List<Slider> zoomSliders = new();
    public Camera? weaponCamera;
    /// <summary>
    /// Seconds of game time a marker stays up after a hit, so slow motion stretches it.
    /// </summary>
    public float markerTime = 0.25f;
    /// <summary>The held-breath read-out on the scope: the hint and the bar of breath left.</summary>
    public Text? breathHint;
    public RectTransform? breathFill;
    public Image? breathFillImage;
    /// <summary>
    /// Width of the fill at a breath of 1; the track behind it is 4 wider, which leaves a 2 pixel
    /// edge at either end.
    /// </summary>
    public const float BreathBarWidth = 196f;
    public const string HoldBreathText = "HOLD BREATH [SHIFT]";
    public const string HoldingText = "BREATH HELD";
    public const string CatchBreathText = "CATCHING BREATH";

    /// <summary>
    /// A value no real count takes, so the first pass with a weapon writes both texts.
    /// </summary>
    int shownLeft = int.MinValue, shownAmmo = int.MinValue;
    // The counters change with every shot; their texts are made once.
    static readonly NumberText Rounds = new(1000), Reserve = new(1000, "/ ");
    WeaponBehavior? shownWeapon;
    float shownGap = -1f;
    float shownBreath = -1f;
    int shownBreathState = -1;


    /// <summary>Where the crosshair's arms sit from the centre, in reference pixels, for a spread.</summary>
    public static float CrosshairGap(float spread, float fov) =>
        8f + 360f * MathF.Tan(MathF.Atan(spread)) / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);

    /// <summary>The slider's resting values: off, then the middle of each magnification band.</summary>
    static readonly float[] ZoomSteps = [0f, 0.05f, 0.15f, 0.25f, 0.35f, 0.45f];

    /// <summary>The next resting value of the zoom slider up or down from <paramref name="v"/>.</summary>
    public static float ZoomStep(float v, int direction)
    {
        // Up looks for the first step above v, any other direction for the first below. From 0.2,
        // up gives 0.25 and down gives 0.15. The 1e-4 margin keeps a slider resting on a step,
        // give or take float error, from being handed the same step again.
        if (direction > 0)
        {
            for (int i = 0; i < ZoomSteps.Length; i++) if (ZoomSteps[i] > v + 1e-4f) return ZoomSteps[i];
            // No step is higher, so the top one, 0.45, is returned.
            return ZoomSteps[^1];
        }
        for (int i = ZoomSteps.Length - 1; i >= 0; i--) if (ZoomSteps[i] < v - 1e-4f) return ZoomSteps[i];
        return 0f;
    }

    public override void Update()
    {
        var pw = weapons;
        var w = pw?.CurrentWeaponBehaviorComponent;
        // With no weapon in hand the widgets keep their last state; nothing is cleared or hidden
        // here.
        if (pw is null || w is null) return;
        int slot = pw.currentWeapon;
        // Slots from 9 up count as sniper rifles; the scope, the zoom panel and the zoom input all
        // hang on this test.
        bool sniper = slot >= 9;
        bool scoped = sniper && sights is not null && sights.aiming;

        if (!ReferenceEquals(w, shownWeapon))
        {
            shownWeapon = w;
            if (nameText is not null) nameText.text = w.unarmed ? "" : w.displayName.ToUpperInvariant();
            // Sliders are matched by instance, so one at most is left on. A weapon whose zoomVal
            // is null matches none.
            for (int i = 0; i < zoomSliders.Count; i++)
                zoomSliders[i].gameObject.SetActive(ReferenceEquals(zoomSliders[i], w.zoomVal));
            // Forces the counters to be rewritten for the new weapon. Going from unarmed to a gun
            // with the same counts would otherwise leave the blank texts standing.
            shownLeft = shownAmmo = int.MinValue;
        }
        if (w.bulletsLeft != shownLeft || w.ammo != shownAmmo)
        {
            shownLeft = w.bulletsLeft;
            shownAmmo = w.ammo;
            if (ammoText is not null) ammoText.text = w.unarmed ? "" : Rounds[w.bulletsLeft];
            if (reserveText is not null) reserveText.text = w.unarmed ? "" : Reserve[w.ammo];
        }

        // Zoom input is ignored while time is stopped, so keys pressed during a pause don't change
        // the slider.
        if (sniper && w.zoomVal is { } zs && Time.timeScale > 0f)
        {
            if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.RightBracket) || Input.GetGamepadButtonDown(GamepadButton.DpadUp))
                zs.value = ZoomStep(zs.value, +1);
            if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.LeftBracket))
                zs.value = ZoomStep(zs.value, -1);
            // Through the scope the wheel zooms, a step a notch.
            float wheel = Input.mouseScrollDelta.Y;
            // Only the sign of the wheel counts: however far it turned in this frame, the slider
            // moves one step.
            if (wheel != 0f && pw.WheelZooms) zs.value = ZoomStep(zs.value, wheel > 0f ? +1 : -1);
        }

        SetActive(zoomPanel, sniper && !w.unarmed);
        SetActive(scope, scoped);
        // The breath read-out is left alone while the scope is down. Its guards compare with the
        // last values written, so the first scoped frame catches up.
        if (scoped) ShowBreath();
        // Aiming hides the crosshair for every weapon, not just the scoped ones; missing sights
        // count as not aiming.
        SetActive(crosshairRoot, !w.unarmed && !(sights?.aiming ?? false));
        // The gun's overlay camera is off through the scope and while the last kill is shown.
        bool gunInView = !scoped && !Quorvale.Game.Damage.FinalKillView.Showing;
        if (weaponCamera is not null && weaponCamera.enabled != gunInView) weaponCamera.enabled = gunInView;

        // The crosshair opens with the spread the next shot would have.
        float spread = w.shotSpread * (pw.FPSWalkerComponent is { crouched: true } ? 0.75f : 1f);
        // The camera's current field of view is used, so zooming in pushes the arms outward for
        // the same spread. At 75 degrees a spread of 0.05 gives 8 + 360 * 0.05 / 0.767, about
        // 31.5.
        float fov = sights?.mainCamera?.fieldOfView ?? 75f;
        float gap = CrosshairGap(spread, fov);
        // Measured against the gap last drawn, not the last frame's, so a slow drift still shows
        // once it adds up to more than a quarter pixel.
        if (MathF.Abs(gap - shownGap) > 0.25f && crosshair.Length == 4)
        {
            shownGap = gap;
            // The arms are 12 long and placed by their middle, so the extra 7 keeps the inner end
            // 1 pixel outside the gap: a gap of 30 puts the middle at 37 and the inner end at 31.
            crosshair[0].anchoredPosition = new Vector2(0, -gap - 7);
            crosshair[1].anchoredPosition = new Vector2(0, gap + 7);
            crosshair[2].anchoredPosition = new Vector2(-gap - 7, 0);
            crosshair[3].anchoredPosition = new Vector2(gap + 7, 0);
        }

        // The hit record is static, shared by all weapons, so a marker outlives a weapon switch.
        // With the default time a hit at 10.0 shows until 10.25, and a newer hit restarts the
        // span.
        bool marking = Time.time - WeaponBehavior.lastHitTime < markerTime;
        // The head flag picks one marker or the other, so the two are never up together.
        SetActive(hitMarker, marking && !WeaponBehavior.lastHitHead);
        SetActive(headMarker, marking && WeaponBehavior.lastHitHead);
    }

    static readonly Color BreathFull = new(0.85f, 0.92f, 0.95f, 0.9f);
    static readonly Color BreathSpent = new(1f, 0.35f, 0.25f, 0.9f);

    // Written only when the breath has moved enough to show, and the hint only when its state changes.
    void ShowBreath()
    {
        var sway = sights?.scopeSway;
        if (sway is null) return;
        // Holding wins over exhausted when both are set.
        int state = sway.holding ? 1 : sway.exhausted ? 2 : 0;
        if (state != shownBreathState && breathHint is not null)
        {
            shownBreathState = state;
            breathHint.text = state == 1 ? HoldingText : state == 2 ? CatchBreathText : HoldBreathText;
            breathHint.color = state == 2 ? BreathSpent : TextMain;
        }
        // 0.004 of the 196 pixel bar is about 0.8 pixel, so smaller moves are skipped. The
        // starting value of -1 makes the first call write.
        if (MathF.Abs(sway.breath - shownBreath) > 0.004f && breathFill is not null)
        {
            shownBreath = sway.breath;
            // The fill is pivoted on its left edge, so that end stays put as the bar shrinks: a
            // breath of 0.5 gives 98 pixels.
            breathFill.sizeDelta = new Vector2(BreathBarWidth * sway.breath, breathFill.sizeDelta.Y);
            if (breathFillImage is not null) breathFillImage.color = sway.exhausted ? BreathSpent : BreathFull;
        }
    }

    static void SetActive(GameObject? go, bool on)
    {
        // Accepts null, so a widget that was not built is skipped, and calls SetActive only on a
        // real change, as Update comes here every frame.
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }

    // ---------- building ----------

    /// <summary>Builds the weapon read-outs under the play HUD <paramref name="hud"/> and gives every weapon its zoom slider.</summary>
    public static WeaponHud? Build(Transform hud)
    {
        var root = GameObject.FindWithTag(Tags.Armoury);
        var pw = root?.GetComponent<PlayerWeapons>();
        // Leaves before any node is made, so a scene without an armoury gets no half-built HUD.
        if (pw is null) return null;

        var holder = Node(hud, "Weapon HUD");
        holder.Rect().Stretch();
        var h = holder.AddComponent<WeaponHud>();
        h.weapons = pw;
        // May stay null; Update then treats the player as not aiming, and there is no overlay
        // camera to switch.
        h.sights = pw.playerObj?.GetComponent<Ironsights>();
        h.weaponCamera = h.sights?.weaponCamera;

        // The scope goes first so the read-outs stay on top of its black.
        h.scope = BuildScope(holder.transform);
        BuildBreath(h, h.scope.transform);
        h.scope.SetActive(false);

        var cross = Node(holder.transform, "Crosshair");
        // A 1 by 1 node at the centre of the view, so the arms' offsets are distances from the
        // aiming point.
        cross.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        h.crosshairRoot = cross;
        h.crosshair = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            // Must agree with the order in which Update moves the arms: the first two are 2 by 12,
            // the last two 12 by 2.
            bool vertical = i < 2;
            var bar = Box(cross.transform, "Arm", new Color(1f, 1f, 1f, 0.85f), blocksClicks: false);
            h.crosshair[i] = bar.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, vertical ? new Vector2(2, 12) : new Vector2(12, 2),
                new Vector2(0.5f, 0.5f));
        }
        var dot = Box(cross.transform, "Dot", new Color(1f, 1f, 1f, 0.7f), 1f, blocksClicks: false);
        dot.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, 2));

        h.hitMarker = Marker(holder.transform, "Hit Marker", TextMain, 16f);
        h.headMarker = Marker(holder.transform, "Head Marker", Alert, 22f);

        // Ammunition and name, bottom centre-right (the health read-outs sit bottom left).
        var chip = Box(holder.transform, "Ammo", Chip, 12f, blocksClicks: false);
        chip.gameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-168, -24), new Vector2(250, 96));
        h.nameText = Label(chip.transform, "Weapon Name", "", 17, TextDim, TextAnchor.UpperLeft, true);
        h.nameText.gameObject.Rect().Place(Vector2.Zero, new Vector2(16, 10), new Vector2(230, 24));
        h.ammoText = Label(chip.transform, "Magazine", "", 42, TextMain, TextAnchor.UpperLeft, true);
        h.ammoText.gameObject.Rect().Place(Vector2.Zero, new Vector2(16, 36), new Vector2(100, 52));
        h.reserveText = Label(chip.transform, "Reserve", "", 24, TextDim, TextAnchor.UpperLeft, true);
        h.reserveText.gameObject.Rect().Place(Vector2.Zero, new Vector2(112, 50), new Vector2(120, 34));

        // The weapon-change button over the ammunition chip.
        var change = Box(holder.transform, "Change Weapon", Chip, 12f, blocksClicks: false);
        change.gameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-168, -128), new Vector2(250, 44));
        var button = change.gameObject.AddComponent<Button>();
        button.targetGraphic = change;
        button.OnClick(pw, nameof(PlayerWeapons.Change));
        // The box was made not to block clicks, but the button's own graphic has to receive them.
        change.raycastTarget = true;
        button.shortcut = KeyCode.X;
        var cl = Label(change.transform, "Label", "SWITCH WEAPON  [X]", 17, TextMain, TextAnchor.MiddleCenter, true);
        cl.gameObject.Rect().Stretch();
        h.changeButton = change.gameObject;

        // The zoom slider, one per weapon; only the sniper rifle in hand shows its own.
        var zoom = Box(holder.transform, "Zoom", Chip, 12f, blocksClicks: false);
        zoom.gameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(64, 300));
        var zl = Label(zoom.transform, "Caption", "ZOOM", 13, TextDim, TextAnchor.MiddleCenter, true);
        zl.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(60, 18));
        zl.wrap = false;
        // The keys on a line of their own: "ZOOM [ ]" wrapped in the 60 px caption on a small window.
        var zk = Label(zoom.transform, "Keys", "[   ]", 13, TextDim, TextAnchor.MiddleCenter, true);
        zk.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(60, 18));
        zk.wrap = false;
        h.zoomPanel = zoom.gameObject;
        for (int i = 0; i < pw.weaponOrder.Count; i++)
        {
            var w = pw.weaponOrder[i].GetComponent<WeaponBehavior>();
            // Entries skipped here get no slider, so the number in a slider's name is its place in
            // weaponOrder, not in zoomSliders.
            if (w is null || w.unarmed) continue;
            var so = Node(zoom.transform, "Zoom Slider " + i);
            so.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(22, 230));
            var s = so.AddComponent<Slider>();
            s.minValue = 0f;
            // The range runs a little past 0.45, the highest value the keys and wheel set.
            s.maxValue = 0.5f;
            s.direction = SliderDirection.BottomToTop;
            s.fillColor = Accent;
            // The sliders all lie in the same place, so each starts hidden and Update shows the
            // one that belongs to the weapon in hand.
            so.SetActive(false);
            // The same object goes to the weapon and into the list; Update relies on that to find
            // the slider to show.
            w.zoomVal = s;
            h.zoomSliders.Add(s);
        }
        zoom.gameObject.SetActive(false);
        return h;
    }

    /// <summary>
    /// Returns the scope still active; Build hides it once the breath read-out has been added.
    /// </summary>
    static GameObject BuildScope(Transform parent)
    {
        var scope = Node(parent, "Scope");
        scope.Rect().Stretch();
        // A round window in black: the square lens texture, black bars either side.
        var lens = Node(scope.transform, "Lens").AddComponent<RawImage>();
        lens.texture = ScopeTexture(256);
        lens.color = Color.white;
        lens.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 740));
        var left = Box(scope.transform, "Left", Color.black, blocksClicks: false);
        // The bars hang on the screen's edges. With the 740 lens between them they span 272 + 740
        // + 272 = 1284, so they meet or overlap it on a canvas up to that width.
        left.gameObject.Rect().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(272, 760), new Vector2(0f, 0.5f));
        var right = Box(scope.transform, "Right", Color.black, blocksClicks: false);
        right.gameObject.Rect().Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(272, 760), new Vector2(1f, 0.5f));
        // The reticle: fine cross, thick outer posts, a few range marks.
        var ink = new Color(0.02f, 0.02f, 0.02f, 0.92f);
        // The fine lines reach 230 from the centre. The posts, 180 long with their middle at 280,
        // run from 190 to 370, which overlaps the fine lines and ends at the lens edge.
        Line(scope.transform, Vector2.Zero, new Vector2(1.5f, 460), ink);
        Line(scope.transform, Vector2.Zero, new Vector2(460, 1.5f), ink);
        Line(scope.transform, new Vector2(0, 280), new Vector2(7, 180), ink);
        Line(scope.transform, new Vector2(-280, 0), new Vector2(180, 7), ink);
        Line(scope.transform, new Vector2(280, 0), new Vector2(180, 7), ink);
        for (int k = 1; k <= 4; k++)
        {
            // Marks sit at 36, 72, 108 and 144 from the centre. Those on the upright line narrow
            // outward, 12, 10, 8 and 6 wide; the ones on the level line stay 10 tall.
            Line(scope.transform, new Vector2(0, k * 36), new Vector2(14 - k * 2, 1.5f), ink);
            Line(scope.transform, new Vector2(k * 36, 0), new Vector2(1.5f, 10), ink);
            Line(scope.transform, new Vector2(-k * 36, 0), new Vector2(1.5f, 10), ink);
        }
        var centre = Box(scope.transform, "Centre", new Color(0.9f, 0.15f, 0.1f, 0.95f), 2f, blocksClicks: false);
        centre.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4));
        return scope;
    }

    // In the black to the left of the lens, low down but above the health read-out: out of the sight picture.
    static void BuildBreath(WeaponHud h, Transform scope)
    {
        // A child of the scope, so it shows and hides with it. Centred at 136, the middle of the
        // 272 wide left bar, its 220 pixels run from 26 to 246.
        var panel = Node(scope, "Breath");
        panel.Rect().Place(new Vector2(0f, 0.5f), new Vector2(136, 150), new Vector2(220, 56), new Vector2(0.5f, 0.5f));
        h.breathHint = Label(panel.transform, "Hint", HoldBreathText, 15, TextMain, TextAnchor.MiddleCenter, true);
        h.breathHint.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(220, 22), new Vector2(0.5f, 0f));
        var back = Box(panel.transform, "Bar", new Color(1f, 1f, 1f, 0.16f), 3f, blocksClicks: false);
        back.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(BreathBarWidth + 4, 12), new Vector2(0.5f, 0f));
        h.breathFillImage = Box(back.transform, "Fill", BreathFull, 2f, blocksClicks: false);
        // Starts at full width, 2 pixels inside the track, with its pivot on the left edge so that
        // ShowBreath can shrink it by width alone.
        h.breathFill = h.breathFillImage.gameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(2, 0), new Vector2(BreathBarWidth, 8), new Vector2(0f, 0.5f));
    }

    /// <summary>Transparent inside the lens circle, black outside, with a darkening rim.</summary>
    public static Texture2D ScopeTexture(int size)
    {
        var tex = new Texture2D(size, size) { name = "Scope" };
        // Half the span between the first and last pixel, 127.5 for a size of 256. It is the
        // divisor below, so size must be above 1.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre in lens radii: 1 at the middle of each side and about
                // 1.41 in the corners, which are therefore solid black.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Clear up to 0.82 of the radius, then a ramp to full black at 1. The cubic below
                // smooths both ends of it: at 0.865 the ramp is 0.25 and the alpha about 0.16, at
                // 0.91 both are 0.5.
                float a = d >= 1f ? 1f : Mathf.Clamp01((d - 0.82f) / 0.18f);
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * (3f - 2f * a)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The position is that of the line's middle, measured from the parent's centre.
    /// </summary>
    static void Line(Transform parent, Vector2 at, Vector2 size, Color c)
    {
        var l = Box(parent, "Reticle", c, blocksClicks: false);
        l.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f));
    }

    // Four short diagonal-ish ticks around the centre; the head marker is larger and red.
    static GameObject Marker(Transform parent, string name, Color c, float reach)
    {
        // Reach sets both distance and size: 16 puts 5.6 pixel squares at 16 out on each axis, 22
        // puts 7.7 pixel ones at 22.
        var m = Node(parent, name);
        m.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        for (int i = 0; i < 4; i++)
        {
            // The signs run (+,+), (-,+), (+,-), (-,-), one tick in each corner.
            float sx = i % 2 == 0 ? 1 : -1, sy = i < 2 ? 1 : -1;
            var tick = Box(m.transform, "Tick", c, blocksClicks: false);
            tick.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(sx * reach, sy * reach), new Vector2(reach * 0.35f, reach * 0.35f));
        }
        // Hidden until Update sees a recent hit.
        m.SetActive(false);
        return m;
    }
}
