// BrokenLevelPanel — what a mission scene shows when its level file cannot be read: the fault in plain words
// and the way back to the menu, so one bad file never leaves the player on a blank screen.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

public sealed class BrokenLevelPanel : GameBehaviour
{
    /// <summary>The fault as the panel shows it.</summary>
    public string problem = "";

    public override void Start()
    {
        Time.timeScale = 1f;
        Input.cursorLocked = false;
    }

    public void BackToMenu()
    {
        Time.timeScale = 1f;
        GameManager.lvlcom = false;
        SceneManager.LoadScene("UIScene");
    }

    /// <summary>The log line: the file, the level number and the field at fault.</summary>
    public static string LogLine(LevelFileException e, int levelNumber) =>
        levelNumber >= 1 && levelNumber <= 20
            ? $"mission: level {levelNumber} cannot be played: {e.Message}"
            : $"mission: the scene cannot be played: {e.Message}";

    /// <summary>Builds the panel in place of the mission.</summary>
    public static BrokenLevelPanel Build(LevelFileException e, int levelNumber)
    {
        Log.Write(LogLine(e, levelNumber));
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.04f, 0.05f, 0.06f);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        // No world to show behind it: a plain backdrop, not an empty sky.
        Box(canvas, "Backdrop", new Color(0.02f, 0.025f, 0.03f), 0f, false).rectTransform.Stretch();
        var panel = Box(canvas, "Broken Level Panel", Card, 10f);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 360f));
        var title = Label(panel.gameObject, "Title", "THIS LEVEL CANNOT BE PLAYED", 34, Alert, TextAnchor.MiddleCenter, true);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(760f, 48f));
        string where = e.Level > 0 ? $"level {e.Level} of {e.File}" : e.File;
        string text = (levelNumber >= 1 && levelNumber <= 20 ? $"Level {levelNumber}: " : "")
            + $"the level file is damaged ({where}, field '{e.Field}').\nYour progress is safe; pick another level from the menu.";
        var body = Label(panel.gameObject, "Problem", text, 20, TextMain, TextAnchor.MiddleCenter, false, shadow: false);
        body.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(740f, 90f));
        body.wrap = true;

        var c = canvas.AddComponent<BrokenLevelPanel>();
        c.problem = e.Message;
        var back = FillButton(panel.gameObject, "Back Button", "BACK TO MENU", AccentFill, 8f, 22, c, nameof(BackToMenu), labelColor: Ink);
        back.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 58f));
        back.shortcut = KeyCode.Escape;
        back.isDefault = true;
        return c;
    }
}
