// MissionScene.PlayerHud — the player's part of the mission HUD: health bar and read-outs, the medic message,
// the damage-direction marks, the pain flash and the death fade, and room for the weapon read-outs.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    /// <summary>The health chip at the bottom left of the play HUD (under <paramref name="bottomLeft"/>, which is returned).</summary>
    static RectTransform BuildPlayerHud(Transform hud, PlayerRig.Parts rig, RectTransform bottomLeft)
    {
        var fp = rig.health;
        var chip = Box(bottomLeft.transform, "Health", Chip, 12f);
        chip.gameObject.Rect().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(330, 86), new Vector2(0f, 1f));
        var cap = Label(chip.transform, "Caption", "HEALTH", 17, TextDim, TextAnchor.UpperLeft, bold: true);
        cap.gameObject.Rect().Place(Vector2.Zero, new Vector2(18, 12), new Vector2(120, 24));
        var small = Label(chip.transform, "Hit Points Small", "100", 17, TextDim, TextAnchor.UpperRight, bold: true);
        small.gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(-18, 12), new Vector2(80, 24), new Vector2(1f, 0f));
        var big = Label(chip.transform, "Hit Points", "100", 40, TextMain, TextAnchor.MiddleLeft, bold: true);
        big.gameObject.Rect().Place(Vector2.Zero, new Vector2(18, 38), new Vector2(90, 42));
        var bar = Node(chip.transform, "Health Bar").AddComponent<Slider>();
        bar.gameObject.Rect().Place(Vector2.Zero, new Vector2(110, 50), new Vector2(200, 18));
        bar.minValue = 0f;
        bar.maxValue = 100f;
        bar.interactable = false;
        bar.showHandle = false;
        bar.fillColor = Success;
        bar.value = 100f;
        bar.gameObject.AddComponent<HealthBarTint>().bar = bar;
        fp.Health = bar;
        fp.HealthText = big;
        fp.HealthText2 = small;
        fp.healthTextColor = TextMain;
        fp.healthTextColor2 = TextDim;

        var medic = Label(hud, "Medic Picked", "+30 HEALTH", 34, Success, TextAnchor.MiddleCenter, bold: true);
        medic.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(480, 48));
        medic.gameObject.SetActive(false);
        fp.MedicText = medic.gameObject;

        // Damage direction: an edge of the screen lights up on the side the shot came from.
        var marks = Node(hud, "Damage Direction");
        marks.Rect().Stretch();
        var ind = marks.AddComponent<DamageIndicator>();
        ind.player = fp;
        ind.view = rig.mainCamera.transform;
        ind.front = Edge(marks.transform, "Front", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(260, 10));
        ind.back = Edge(marks.transform, "Back", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(260, 10));
        ind.left = Edge(marks.transform, "Left", new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(10, 220));
        ind.right = Edge(marks.transform, "Right", new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(10, 220));

        // Room the weapon read-outs fill in: ammunition and weapon name beside the medic button, the zoom slider
        // on the right edge, the scope over the whole view.
        var readouts = Node(hud.FindDeep("Bottom Right")!, "Weapon Readouts");
        readouts.Rect().Place(new Vector2(1f, 1f), new Vector2(-144, 0), new Vector2(320, 96), new Vector2(1f, 1f));
        var zoomArea = Node(hud, "Zoom Area");
        zoomArea.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(48, 300));
        var scopeArea = Node(hud, "Scope Area");
        scopeArea.Rect().Stretch();
        scopeArea.transform.SetAsFirstSibling();
        return bottomLeft;
    }

    static Image Edge(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Box(parent, name, new Color(0.95f, 0.15f, 0.1f, 0f), 4f);
        img.raycastTarget = false;
        img.gameObject.Rect().Place(anchor, pos, size);
        return img;
    }

    /// <summary>The full-screen pain flash and death fade: over the HUD, under the panels that follow.</summary>
    static void BuildPlayerOverlays(Transform canvas, PlayerRig.Parts rig)
    {
        rig.health.painFadeObj = Overlay(canvas, "Pain Flash");
        rig.health.levelLoadFadeObj = Overlay(canvas, "Death Fade");
    }

    static ScreenFade Overlay(Transform canvas, string name)
    {
        var img = Box(canvas, name, Color.clear);
        img.raycastTarget = false;
        img.gameObject.Rect().Stretch();
        var f = img.gameObject.AddComponent<ScreenFade>();
        f.image = img;
        return f;
    }

    /// <summary>Draws the play HUD's corner boxes at the player's HUD scale; the crosshair and scope keep their size.</summary>
    public sealed class HudScaler : GameBehaviour
    {
        /// <summary>Top left, top right, bottom left, bottom right.</summary>
        public RectTransform[] corners = [];

        public void Apply(float scale)
        {
            foreach (var c in corners) c.scale = scale;
        }
    }

    /// <summary>Tints the health bar with the read-outs' warning colours.</summary>
    public sealed class HealthBarTint : GameBehaviour
    {
        public Slider? bar;
        float shown = float.NaN;

        public override void Update()
        {
            if (bar is null || bar.value == shown) return;
            shown = bar.value;
            bar.fillColor = shown <= 25f ? FPSPlayer.Danger : shown <= 40f ? FPSPlayer.Warning : Success;
        }
    }
}
