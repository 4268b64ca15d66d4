// StartupScene — builds "Startup": the title over the snow-field backdrop, moving on to the menu.
using System.Numerics;
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Puts the title screen together in one pass. Build sets an orbiting menu backdrop behind a
/// canvas, lays the shade, heading, tagline, progress bar and hint on it, then hands the bar's fill
/// and the services object to a TitleScreen component. Nothing here waits or reads input; once
/// Build returns, the behaviour rests with the components it attached.
/// </summary>
public static class StartupScene
{
    /// <summary>The heading's font size: the one large size the title draws.</summary>
    public const int TitleSize = 148;

    public static void Build(Scene scene)
    {
        var orbit = MenuBackdrop.Build(3);
        // Six degrees a second brings the orbit round once in 60 seconds.
        orbit.degreesPerSecond = 6f;
        orbit.radius = 30f;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();

        var shade = Box(canvas, "Shade", new Color(0.02f, 0.03f, 0.04f, 0.55f), 0f, false);
        shade.rectTransform.Stretch();
        var title = Label(canvas, "Title", "QUORVALE", TitleSize, TextMain, TextAnchor.MiddleCenter, true);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1200f, 170f));
        var rule = Box(canvas, "Rule", Accent, 1f, false);
        rule.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 56f), new Vector2(120f, 4f));
        var tag = Label(canvas, "Tagline", "SNIPER  |  ASSAULT", 24, Accent, TextAnchor.MiddleCenter, true);
        tag.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 88f), new Vector2(800f, 34f));

        var track = Box(canvas, "Track", new Color(1f, 1f, 1f, 0.15f), 3f, false);
        track.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(420f, 6f));
        // The fill is a child of the track and stretches over it, so moving or resizing the track
        // carries the bar along. It starts empty, at a fillAmount of 0.
        var fill = Box(track.gameObject, "Fill", Accent, 3f, false);
        fill.rectTransform.Stretch();
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        // Bright: the snowy backdrop swallowed a dim grey.
        var hint = Label(canvas, "Hint", "PRESS ENTER OR CLICK TO CONTINUE", 16, TextMain, TextAnchor.MiddleCenter, true);
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(800f, 26f));

        var ads = ServiceSceneParts.Startup(ServiceConfig.Shipped);
        var title0 = new GameObject("Title Screen").AddComponent<TitleScreen>();
        title0.progress = fill;
        title0.ads = ads;
        // The tour object is added only when pictures are being taken and the launch named this
        // scene, so an ordinary start does not carry it.
        if (LaunchOptions.TakingShots && LaunchOptions.Scene == "Startup") new GameObject("Service Tour").AddComponent<ServiceTour>();
    }
}
