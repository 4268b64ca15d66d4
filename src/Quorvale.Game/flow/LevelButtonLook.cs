// LevelButtonLook — shows a level button as locked until the menu makes it pressable.
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class LevelButtonLook : GameBehaviour
{
    public Button? button;
    /// <summary>Shown while the button cannot be pressed (the padlock and "LOCKED").</summary>
    public GameObject? lockedLook;
    /// <summary>Shown once it can (the level's status line).</summary>
    public GameObject? openLook;
    /// <summary>The level number, dimmed while locked.</summary>
    public Text? number;
    public Color openColor = UiKit.TextMain, lockedColor = new(0.42f, 0.45f, 0.48f);
    /// <summary>The tile's top band: the area's colour once open, grey while locked.</summary>
    public Image? band;
    public Color bandColor = UiKit.Accent;

    int shown = -1;

    public override void Start() => Refresh();

    public override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (button is null) return;
        int open = button.interactable ? 1 : 0;
        if (open == shown) return;
        shown = open;
        lockedLook?.SetActive(open == 0);
        openLook?.SetActive(open == 1);
        if (number is not null) number.color = open == 1 ? openColor : lockedColor;
        if (band is not null) band.color = open == 1 ? bandColor : lockedColor.WithAlpha(0.6f);
    }
}
