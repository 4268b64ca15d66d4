// SoldierColors — the paint of a soldier rig: uniform, vest, helmet, skin, boots and rifle.
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Holds six paints as one immutable value that compares by content. All six parameters share the
/// type Color, so swapping two arguments still compiles and just paints the wrong parts; keep the
/// declared order.
/// </summary>
public readonly record struct SoldierColors(Color uniform, Color vest, Color helmet, Color skin, Color boots, Color rifle)
{
    /// <summary>
    /// Built anew on each read; the helmet's shade sits between the darker vest and the lighter
    /// uniform (red 0.22, 0.26, 0.30).
    /// </summary>
    public static SoldierColors Woodland => new(new Color(0.30f, 0.36f, 0.22f), new Color(0.22f, 0.26f, 0.16f),
        new Color(0.26f, 0.31f, 0.19f), new Color(0.80f, 0.62f, 0.48f), new Color(0.12f, 0.10f, 0.08f), new Color(0.13f, 0.13f, 0.14f));

    public static SoldierColors Desert => new(new Color(0.72f, 0.62f, 0.44f), new Color(0.52f, 0.44f, 0.30f),
        new Color(0.62f, 0.54f, 0.38f), new Color(0.66f, 0.48f, 0.34f), new Color(0.36f, 0.28f, 0.20f), new Color(0.15f, 0.14f, 0.13f));

    /// <summary>
    /// Here the helmet, not the uniform, is the lightest paint (red 0.92 against 0.86).
    /// </summary>
    public static SoldierColors Snow => new(new Color(0.86f, 0.88f, 0.90f), new Color(0.55f, 0.58f, 0.60f),
        new Color(0.92f, 0.93f, 0.94f), new Color(0.85f, 0.68f, 0.56f), new Color(0.20f, 0.20f, 0.22f), new Color(0.12f, 0.12f, 0.13f));

    public static SoldierColors Urban => new(new Color(0.34f, 0.36f, 0.40f), new Color(0.14f, 0.15f, 0.17f),
        new Color(0.18f, 0.19f, 0.21f), new Color(0.55f, 0.40f, 0.30f), new Color(0.08f, 0.08f, 0.09f), new Color(0.10f, 0.10f, 0.11f));
}
