// ScreenFade — a full-screen tint over the view: the pain flash and the fade to black when the player dies.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class ScreenFade : GameBehaviour
{
    public Image? image;
    Color color;
    float from, to, start, length;
    bool fading;
    /// <summary>Fades back out once the peak is reached (a flash), or stays at it (a fade to black).</summary>
    bool flash;

    public override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image is not null) image.enabled = false;
    }

    /// <summary>Flashes <paramref name="c"/> at <paramref name="alpha"/> and lets it fade out over <paramref name="seconds"/>.</summary>
    public void Flash(Color c, float alpha, float seconds) => Begin(c, Mathf.Clamp01(alpha), 0f, seconds, true);

    /// <summary>Fades from clear to <paramref name="c"/> over <paramref name="seconds"/> and stays.</summary>
    public void FadeTo(Color c, float seconds) => Begin(c, 0f, c.a, seconds, false);

    void Begin(Color c, float a0, float a1, float seconds, bool isFlash)
    {
        color = c;
        from = a0;
        to = a1;
        length = MathF.Max(seconds, 0.0001f);
        // Real time: the fade runs on through slow motion and the frozen fail panel alike.
        start = Time.unscaledTime;
        flash = isFlash;
        fading = true;
        Show(a0);
    }

    public float alpha => image is { enabled: true } ? image.color.a : 0f;

    public override void Update()
    {
        if (!fading) return;
        float k = Mathf.Clamp01((Time.unscaledTime - start) / length);
        float a = Mathf.Lerp(from, to, k);
        Show(a);
        if (k >= 1f)
        {
            fading = false;
            if (flash && image is not null) image.enabled = false;
        }
    }

    void Show(float a)
    {
        if (image is null) return;
        image.enabled = a > 0.001f;
        image.color = new Color(color.r, color.g, color.b, a);
    }
}
