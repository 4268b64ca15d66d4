// DemoPanel — the demo's UI: clip buttons, actions, the master volume slider, live numbers and the key help.
using System.Numerics;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;
using PColor = Quorvale.Platform.Color;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds the demo's UI in code and keeps its read-outs current. Build makes the canvas, links this
/// behaviour and the controller to each other and creates the widgets; the controller's showcase
/// and walkers must be set before Start and Update run. Buttons act on the controller by method
/// name, while results come back by polling in Update or, for the clip, through the showcase's
/// modeChanged event. The shown fields hold the numbers last written, so a text is set again only
/// when its number differs.
/// </summary>
public sealed class DemoPanel : GameBehaviour
{
    /// <summary>
    /// Written by hand: the keys themselves are read in DemoController, so a changed binding must
    /// be changed here too.
    /// </summary>
    public const string HelpLine =
        "RMB + mouse: look  ·  WASD: fly (Q/E down/up, Shift fast)  ·  LMB: send the agents  ·  R: drop a ragdoll  ·  Shift+R: push it  ·  " +
        "1–4: idle / walk / run / shoot  ·  F4: debug view  ·  C: soldier view  ·  B: towers";

    DemoController controller = null!;
    /// <summary>
    /// The index is compared with the numeric value of DemoShowcase.Mode in MarkMode, so the order
    /// must follow that enum.
    /// </summary>
    readonly Image[] clipButtons = new Image[4];
    Text fpsText = null!, timeText = null!, agentText = null!, bodyText = null!, volumeText = null!, shotText = null!;
    Image debugButton = null!;
    public Slider volume = null!;

    /// <summary>
    /// No count takes the value -1, so the first Update writes each text even when its number is 0.
    /// </summary>
    int shownFps = -1, shownTime = -1, shownAgents = -1, shownMoving = -1, shownBodies = -1, shownRagdolls = -1, shownVolume = -1, shownShots = -1;
    /// <summary>
    /// False agrees with the plain colour Build gives the debug button, so nothing is recoloured
    /// until the view is on.
    /// </summary>
    bool shownDebug;
    /// <summary>
    /// Real seconds and frames gathered since the last result; fps keeps that result and stays 0
    /// until the first half second has passed.
    /// </summary>
    float fpsWindow;
    int fpsFrames;
    int fps;
    PhysicsSystem physics = null!;

    /// <summary>How many times a read-out was formatted (they change only when their number does).</summary>
    public int formatCount { get; private set; }

    // The often-changing counters take their texts from tables made once.
    static readonly NumberText FpsTexts = new(1000, "FPS "), TimeTexts = new(600, "Time ", " s"),
        ShotTexts = new(1000, "Shots fired "), PercentTexts = new(101, "", " %");
    /// <summary>
    /// Valid only for the agent count in agentTextsFor, because that count is part of each text.
    /// </summary>
    NumberText? agentTexts;
    int agentTextsFor = -1;

    public static DemoPanel Build(DemoController controller)
    {
        var root = new GameObject("Demo Canvas");
        root.AddComponent<Canvas>();
        var p = root.AddComponent<DemoPanel>();
        // Set before Start and Update run, since both read it.
        p.controller = controller;
        controller.panel = p;

        var panel = Box(root, "Panel", Dialog, 14);
        panel.rectTransform.Place(new Vector2(0, 0), new Vector2(16, 16), new Vector2(300, 452));
        Label(panel.gameObject, "Title", "Quorvale engine demo", 24, PColor.white, TextAnchor.UpperLeft, true, shadow: false)
            .rectTransform.Place(Vector2.Zero, new Vector2(18, 14), new Vector2(270, 32));
        Label(panel.gameObject, "Clips", "Soldier clip", 16, TextDim, TextAnchor.UpperLeft, false, shadow: false)
            .rectTransform.Place(Vector2.Zero, new Vector2(18, 52), new Vector2(270, 22));

        string[] names = ["1  Idle", "2  Walk", "3  Run", "4  Shoot"];
        // These strings must match the cases in DemoController.PlayClip; one it does not know
        // plays Idle.
        string[] args = ["idle", "walk", "run", "shoot"];
        for (int i = 0; i < 4; i++)
        {
            // Two columns by two rows with gaps of 8: a column step is 128 + 8 and a row step 38 +
            // 8, so i = 3 lands at (154, 124).
            var pos = new Vector2(18 + (i % 2) * 136, 78 + (i / 2) * 46);
            p.clipButtons[i] = MakeButton(panel.gameObject, names[i], pos, new Vector2(128, 38), BlueButton, controller, nameof(DemoController.PlayClip), args[i]);
        }

        MakeButton(panel.gameObject, "Drop ragdoll  R", new Vector2(18, 180), new Vector2(264, 34), PlainButton, controller, nameof(DemoController.DropButton), null);
        p.debugButton = MakeButton(panel.gameObject, "Debug view  F4", new Vector2(18, 220), new Vector2(128, 34), PlainButton, controller, nameof(DemoController.DebugButton), null);
        MakeButton(panel.gameObject, "View  C", new Vector2(154, 220), new Vector2(128, 34), PlainButton, controller, nameof(DemoController.ViewButton), null);

        Label(panel.gameObject, "VolumeLabel", "Master volume", 16, TextDim, TextAnchor.MiddleLeft, false, shadow: false)
            .rectTransform.Place(Vector2.Zero, new Vector2(18, 266), new Vector2(160, 22));
        p.volumeText = Label(panel.gameObject, "VolumeValue", "", 16, PColor.white, TextAnchor.MiddleRight, true, shadow: false);
        p.volumeText.rectTransform.Place(Vector2.Zero, new Vector2(182, 266), new Vector2(100, 22));
        var sliderGo = Node(panel.gameObject, "Volume");
        sliderGo.Rect().Place(Vector2.Zero, new Vector2(18, 294), new Vector2(264, 14));
        var slider = sliderGo.AddComponent<Slider>();
        slider.maxValue = 1f;
        // The slider takes the current volume before the handler is attached, so building the
        // panel does not write the volume back.
        slider.SetValueWithoutNotify(AudioListener.volume);
        // Only the volume is written here; the percentage text follows when Update sees the new
        // number.
        slider.onValueChanged += v => AudioListener.volume = v;
        p.volume = slider;

        p.fpsText = Label(panel.gameObject, "Fps", "", 17, TextMain, TextAnchor.MiddleLeft, false, shadow: false);
        p.fpsText.rectTransform.Place(Vector2.Zero, new Vector2(18, 322), new Vector2(128, 24));
        p.timeText = Label(panel.gameObject, "Time", "", 17, TextMain, TextAnchor.MiddleLeft, false, shadow: false);
        p.timeText.rectTransform.Place(Vector2.Zero, new Vector2(154, 322), new Vector2(128, 24));
        p.agentText = Label(panel.gameObject, "Agents", "", 17, TextMain, TextAnchor.MiddleLeft, false, shadow: false);
        p.agentText.rectTransform.Place(Vector2.Zero, new Vector2(18, 350), new Vector2(264, 24));
        p.bodyText = Label(panel.gameObject, "Bodies", "", 17, TextMain, TextAnchor.MiddleLeft, false, shadow: false);
        p.bodyText.rectTransform.Place(Vector2.Zero, new Vector2(18, 378), new Vector2(264, 24));
        p.shotText = Label(panel.gameObject, "Shots", "", 17, TextMain, TextAnchor.MiddleLeft, false, shadow: false);
        p.shotText.rectTransform.Place(Vector2.Zero, new Vector2(18, 406), new Vector2(264, 24));

        // The key help along the bottom edge, shadowed to read over the scene.
        var help = Label(root, "Help", HelpLine, 15, PColor.white, TextAnchor.LowerCenter);
        // Parented to the canvas root, not the panel, so it is centred on the whole screen. Y
        // grows downwards, so -10 lifts it off the bottom edge.
        help.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(1240, 44), new Vector2(0.5f, 1f));
        return p;
    }

    public override void Start()
    {
        physics = GameHost.Current!.GetSystem<PhysicsSystem>();
        // The event tells only of later changes, so the mode already playing is marked once by
        // hand below.
        controller.showcase.modeChanged += MarkMode;
        MarkMode(controller.showcase.mode);
    }

    void MarkMode(DemoShowcase.Mode m)
    {
        // All the buttons are coloured on each call, which also clears the previous highlight.
        for (int i = 0; i < clipButtons.Length; i++) clipButtons[i].color = i == (int)m ? AccentDeep : BlueButton;
    }

    public override void Update()
    {
        // Frames counted over half a second of real time.
        fpsWindow += Time.unscaledDeltaTime;
        // Counted together with the time added above, so the quotient below covers the same
        // frames.
        fpsFrames++;
        if (fpsWindow >= 0.5f)
        {
            // Divides by the time that really passed, as the last frame overshoots the half
            // second: 31 frames in 0.51 s give 60.8, shown as 61.
            fps = (int)MathF.Round(fpsFrames / fpsWindow);
            fpsWindow = 0f;
            fpsFrames = 0;
        }
        if (fps != shownFps) { shownFps = fps; fpsText.text = FpsTexts[fps]; formatCount++; }

        // The cast drops the fraction, so the text changes once a second and 59.9 still reads 59.
        int secs = (int)Time.timeSinceLevelLoad;
        if (secs != shownTime) { shownTime = secs; timeText.text = TimeTexts[secs]; formatCount++; }

        var walkers = controller.walkers;
        int moving = 0;
        for (int i = 0; i < walkers.Length; i++) if (walkers[i].Moving) moving++;
        // One line shows both numbers, so a change in either one rewrites it.
        if (walkers.Length != shownAgents || moving != shownMoving)
        {
            shownAgents = walkers.Length;
            shownMoving = moving;
            // Agents come and go rarely, their walking often: one table of texts per number of agents.
            if (agentTexts is null || agentTextsFor != walkers.Length)
            {
                agentTextsFor = walkers.Length;
                // One entry more than there are agents, because the walking count runs from 0 to
                // all of them: 4 agents need 5 texts.
                agentTexts = new NumberText(walkers.Length + 1, "Agents " + walkers.Length + ", ", " walking");
            }
            agentText.text = agentTexts[moving];
            formatCount++;
        }

        int bodies = physics.BodyCount, rag = controller.RagdollCount;
        if (bodies != shownBodies || rag != shownRagdolls)
        {
            shownBodies = bodies;
            shownRagdolls = rag;
            // Two numbers vary freely here, so the text is joined on a change instead of taken
            // from a table.
            bodyText.text = "Bodies " + bodies + ", ragdolls " + rag;
            formatCount++;
        }

        int shots = controller.showcase.shots;
        if (shots != shownShots) { shownShots = shots; shotText.text = ShotTexts[shots]; formatCount++; }

        // Rounded to whole percent, so 0.456 shows as 46 and smaller changes within the same
        // percent write nothing. A volume from 0 to 1 gives 0 to 100, the 101 entries of
        // PercentTexts.
        int vol = (int)MathF.Round(AudioListener.volume * 100f);
        if (vol != shownVolume)
        {
            shownVolume = vol;
            volumeText.text = PercentTexts[vol];
            // Lets the slider follow a volume set elsewhere. During a drag the handle itself is
            // the source, so it is left alone.
            if (!volume.isDragging) volume.SetValueWithoutNotify(AudioListener.volume);
            formatCount++;
        }

        // Polled because both the F4 key and the button flip this flag, and neither tells the
        // panel.
        bool dbg = DebugDraw.enabled;
        if (dbg != shownDebug)
        {
            shownDebug = dbg;
            debugButton.color = dbg ? AccentDeep : PlainButton;
        }
    }

    // The demo's buttons are named after their label so tests and tools can find them.
    static Image MakeButton(GameObject parent, string label, Vector2 pos, Vector2 size, PColor color, Component target, string method, string? arg)
    {
        // The label goes into the object's name as it stands, so "View  C" gives "View  C Button"
        // with both spaces; a new label also changes the name a search must use.
        var b = FillButton(parent, label + " Button", label, color, 8f, 17, target, method, arg, labelColor: PColor.white);
        b.gameObject.Rect().Place(Vector2.Zero, pos, size);
        // Callers only recolour the button, so they get its image and not the button.
        return b.targetGraphic!;
    }
}
