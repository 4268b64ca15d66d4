// FinalKillView — the camera on the level's last kill: it circles the falling body while time runs slow,
// and gives the view back to the player once the level-complete panel is up.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Flow;

namespace Quorvale.Game.Damage;

public class FinalKillView : GameBehaviour
{
    /// <summary>What the view follows: the chest of the last kill's body, handed over by its death.</summary>
    public static Transform? Focus;

    /// <summary>The view is up: the player's gun, crosshair and HUD keep out of it.</summary>
    public static bool Showing { get; private set; }

    /// <summary>Degrees per real second the view circles the body.</summary>
    public float orbitSpeed = 12f;
    /// <summary>How fast the view's aim catches up with the falling body (1/s, real time).</summary>
    public float followRate = 6f;
    public float minDistance = 1.8f, maxDistance = 8f;

    float angle, distance, height;
    Vector3 aim;
    bool placed;
    readonly List<Camera> hidden = new(2);

    public override void OnEnable()
    {
        placed = false;
        Showing = true;
        // A cinematic view: the play HUD (scope, crosshair, read-outs) goes until the complete panel replaces it.
        var gm = GameManager.instance;
        if (gm is not null && gm.panels.Count > 0 && gm.panels[0] is { } hud && !hud.IsDestroyed) hud.SetActive(false);
        // The held gun is the player's view, not this one: its layer and its overlay camera stay out while we show.
        var own = GetComponent<Camera>();
        if (own is not null) own.cullingMask &= ~(1 << Layers.Weapon);
        hidden.Clear();
        foreach (var c in FindObjectsOfType<Camera>())
        {
            if (c == own || !c.clearDepthOnly || !c.enabled) continue;
            c.enabled = false;
            hidden.Add(c);
        }
    }

    public override void OnDisable()
    {
        Focus = null;
        Showing = false;
        for (int i = 0; i < hidden.Count; i++)
            if (hidden[i] is not null && !hidden[i].IsDestroyed) hidden[i].enabled = true;
        hidden.Clear();
    }

    public override void LateUpdate()
    {
        if (CompletePanelUp())
        {
            gameObject.SetActive(false);
            return;
        }
        var focus = Focus;
        if (focus == null) return;
        Vector3 at = focus.position;
        if (!placed) Place(at);

        // Real time, so the circling reads even in the slowest motion; a frozen game holds it still.
        float dt = Time.timeScale > 0f ? Time.unscaledDeltaTime : 0f;
        aim = Vector3.Lerp(aim, at, 1f - MathF.Exp(-followRate * dt));
        angle += orbitSpeed * dt;
        float rad = angle * (MathF.PI / 180f);
        transform.position = aim + new Vector3(MathF.Sin(rad) * distance, height, MathF.Cos(rad) * distance);
        transform.LookAt(aim);
    }

    /// <summary>Starts the circle from where the death put the camera.</summary>
    void Place(Vector3 at)
    {
        placed = true;
        aim = at;
        Vector3 off = transform.position - at;
        var flat = new Vector2(off.X, off.Z);
        distance = Math.Clamp(flat.Length(), minDistance, maxDistance);
        height = Math.Clamp(off.Y, 0.4f, maxDistance);
        angle = flat.LengthSquared() > 1e-6f ? MathF.Atan2(off.X, off.Z) * (180f / MathF.PI) : 0f;
    }

    static bool CompletePanelUp()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.panels.Count <= 3) return false;
        var panel = gm.panels[3];
        return panel is not null && !panel.IsDestroyed && panel.activeSelf;
    }
}
