// WorldBounds — keeps the player in the mission area: outside it a countdown to turn back, then death; a fall far
// below the ground is death at once, so nobody is left falling for ever.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public sealed class WorldBounds : GameBehaviour
{
    /// <summary>Game seconds the player may spend outside the mission area.</summary>
    public const float ReturnTime = 10f;
    /// <summary>Metres below the lowest ground at which a falling player dies.</summary>
    public const float FallDepth = 30f;

    public const string WarningCaption = "RETURN TO THE MISSION AREA";

    /// <summary>The mission area on the ground (x, z).</summary>
    public System.Numerics.Vector2 min, max;
    /// <summary>Height of the lowest ground of the area.</summary>
    public float lowestGround;
    public FPSPlayer? player;
    /// <summary>The warning shown while outside, and its seconds read-out.</summary>
    public GameObject? warning;
    public Text? countdown;

    /// <summary>Game seconds spent outside since the player last was inside.</summary>
    public float outsideFor { get; private set; }

    public float deathHeight => lowestGround - FallDepth;

    int shownSeconds = -1;

    // The read-out changes once a second: its texts are made once.
    static readonly string[] seconds = MakeSeconds();
    static string[] MakeSeconds()
    {
        var s = new string[(int)ReturnTime + 1];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString();
        return s;
    }

    public bool Inside(System.Numerics.Vector3 p) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;

    public override void Start() => Show(false);

    public override void Update()
    {
        var p = player;
        if (p is null || p.IsDestroyed || p.hitPoints < 1f)
        {
            Show(false);
            return;
        }
        var at = p.transform.position;
        // A position gone to NaN or infinity can be neither inside nor above the floor.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z) || at.Y < deathHeight)
        {
            Kill(p);
            return;
        }
        if (Inside(at))
        {
            outsideFor = 0f;
            Show(false);
            return;
        }
        outsideFor += Time.deltaTime;
        if (outsideFor >= ReturnTime)
        {
            Kill(p);
            return;
        }
        Show(true);
        int left = Math.Clamp((int)MathF.Ceiling(ReturnTime - outsideFor), 0, (int)ReturnTime);
        if (left != shownSeconds && countdown is not null)
        {
            shownSeconds = left;
            countdown.text = seconds[left];
        }
    }

    void Kill(FPSPlayer p)
    {
        Show(false);
        // The bounds are the world's rule, not a hit: they hold whether or not the player takes damage.
        p.hitPoints = 0f;
        p.Die();
    }

    void Show(bool on)
    {
        if (warning is not null && !warning.IsDestroyed && warning.activeSelf != on) warning.SetActive(on);
        if (!on) shownSeconds = -1;
    }
}
