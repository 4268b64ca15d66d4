// DamageIndicator — lights the screen edge facing where the last hit came from, fading over a second.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

/// <summary>
/// Watches the player's hit counter and, when it changes, picks the one edge image that matches the
/// hit's direction relative to the view. Update then fades that image on unscaled time, so slow
/// motion does not stretch the fade.
/// </summary>
public class DamageIndicator : GameBehaviour
{
    public FPSPlayer? player;
    public Transform? view;
    public Image? front, back, left, right;
    public float showTime = 1.2f;
    public float peakAlpha = 0.8f;

    int seenHit;
    float started = -100f;
    Image? lit;

    public override void Update()
    {
        if (player is null || view is null) return;
        if (player.damageCount != seenHit)
        {
            // Several hits within one frame give a single mark, for the latest source.
            seenHit = player.damageCount;
            Light(player.lastDamageFrom);
        }
        if (lit is null) return;
        float k = 1f - Mathf.Clamp01((Time.unscaledTime - started) / showTime);
        var c = lit.color;
        lit.color = new Color(c.r, c.g, c.b, peakAlpha * k);
        if (k <= 0f) lit = null;
    }

    void Light(Vector3? from)
    {
        // Only the image held in lit is faded, so the old one must be blanked here or it would
        // stay visible.
        if (lit is not null) lit.color = new Color(lit.color.r, lit.color.g, lit.color.b, 0f);
        lit = null;
        if (from is not { } src || view is null) return;
        var d = src - view.position;
        var f = view.forward; f.Y = 0f;
        var r = view.right; r.Y = 0f;
        float z = Vector3.Dot(d, f), x = Vector3.Dot(d, r);
        if (z * z + x * x < 1e-6f) return;
        // The larger component wins and a tie goes to front or back: z = -2, x = 3 lights right.
        lit = MathF.Abs(z) >= MathF.Abs(x) ? (z >= 0f ? front : back) : (x >= 0f ? right : left);
        started = Time.unscaledTime;
    }
}
