// PlayerNotice — a line the player has to read (progress cannot be saved, saved progress was reset), shown over any scene for a few seconds.
using System.Numerics;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Flow;

public sealed class PlayerNotice : GameBehaviour
{
    /// <summary>How long each line stays up, in real seconds (a paused game still shows it).</summary>
    public const float ShowSeconds = 6f;

    public GameObject? panel;
    public Text? line;

    readonly Queue<string> queue = new();
    float shownFor = -1f;

    /// <summary>The line on screen now; null while none is.</summary>
    public string? Showing => shownFor >= 0f && line is not null ? line.text : null;

    /// <summary>Puts a line up after the ones waiting.</summary>
    public void Enqueue(string text) => queue.Enqueue(text);

    public override void Update()
    {
        // The store says what the player must know about their progress; the notice takes it over every scene.
        while (StoredSettings.Current.TryTakeNotice(out var text)) queue.Enqueue(text);
        if (shownFor >= 0f)
        {
            shownFor += Time.unscaledDeltaTime;
            if (shownFor < ShowSeconds) return;
            shownFor = -1f;
            panel?.SetActive(false);
        }
        if (queue.Count == 0 || line is null) return;
        line.text = queue.Dequeue();
        panel?.SetActive(true);
        shownFor = 0f;
    }

    /// <summary>Hooked to the host's scene loads: the notice lives outside the scenes, one per host.</summary>
    public static void OnSceneLoaded(Scene scene) => Ensure();

    /// <summary>The notice of the running host, made on first use.</summary>
    public static PlayerNotice Ensure()
    {
        var existing = GameObject.FindObjectOfType<PlayerNotice>();
        if (existing is not null) return existing;

        var root = new GameObject("Player Notice");
        root.AddComponent<RectTransform>().Stretch();
        // Above every scene's canvas; it never takes a click.
        root.AddComponent<Canvas>().sortingOrder = 1000;
        // Below the menu's top bar and the mission's corner boxes, opaque so nothing under it reads through.
        var box = Box(root, "Notice Panel", new Color(0.05f, 0.07f, 0.09f, 0.97f), 8f, false);
        box.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(760f, 60f));
        var edge = Box(box.gameObject, "Notice Edge", Accent, 8f, false);
        edge.rectTransform.Stretch();
        edge.outline = 2f;
        var text = Label(box.gameObject, "Notice Line", "", 18, TextMain, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(16f, 0f, 16f, 0f);
        box.gameObject.SetActive(false);

        var notice = root.AddComponent<PlayerNotice>();
        notice.panel = box.gameObject;
        notice.line = text;
        GameObject.DontDestroyOnLoad(root);
        return notice;
    }
}
