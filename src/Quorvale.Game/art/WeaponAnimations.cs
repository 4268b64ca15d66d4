// WeaponAnimations — the held weapon's clips: ready, fire, reload, neutral and the two sprint poses.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// The clips move the object that carries the clip player, additively, in its own local space
/// (+Z towards the muzzle), so the weapon code may still place and bob the object.
/// </summary>
public static class WeaponAnimations
{
    public const string Ready = "Ready", Fire = "Fire", Reload = "Reload", Neutral = "Neutral",
        RifleSprinting = "RifleSprinting", PistolSprinting = "PistolSprinting";

    static AnimationClip? ready, fire, reload, neutral, rifleSprint, pistolSprint;

    /// <summary>Raised from below into the hands.</summary>
    public static AnimationClip ReadyClip => ready ??= new AnimationClip(Ready, 0.5f, WrapMode.Once, (p, t) =>
    {
        float k = 1f - Ease(t / 0.5f);
        p.Position(Pose.Self, new Vector3(0.02f * k, -0.28f * k, -0.05f * k));
        p.Euler(Pose.Self, 38f * k, -8f * k, 14f * k);
    });

    /// <summary>A sharp kick back and up, then settling.</summary>
    public static AnimationClip FireClip => fire ??= new AnimationClip(Fire, 0.22f, WrapMode.Once, (p, t) =>
    {
        float k = t < 0.025f ? t / 0.025f : MathF.Exp(-(t - 0.025f) * 22f);
        p.Position(Pose.Self, new Vector3(0f, 0.006f * k, -0.045f * k));
        p.Euler(Pose.Self, -4.5f * k, 0.6f * k, 0f);
    });

    /// <summary>Tilted down and over, magazine out with a jerk at 0.55 s, in with a shove at 1.0 s, back up by 1.6 s.</summary>
    public static AnimationClip ReloadClip => reload ??= new AnimationClip(Reload, 1.6f, WrapMode.Once, (p, t) =>
    {
        float down = Ease(Mathf.Clamp01(t / 0.3f)) * (1f - Ease(Mathf.Clamp01((t - 1.25f) / 0.35f)));
        float outJerk = Pulse(t, 0.55f, 0.12f);
        float inShove = Pulse(t, 1.0f, 0.1f);
        p.Position(Pose.Self, new Vector3(0.03f * down, -0.11f * down - 0.02f * outJerk + 0.025f * inShove, -0.03f * down));
        p.Euler(Pose.Self, 16f * down + 4f * outJerk - 5f * inShove, -6f * down, 28f * down + 3f * inShove);
    });

    /// <summary>The rest pose: holds every offset at zero (played to cut off other clips).</summary>
    public static AnimationClip NeutralClip => neutral ??= new AnimationClip(Neutral, 0.5f, WrapMode.Once, (p, t) =>
    {
        p.Position(Pose.Self, Vector3.Zero);
        p.Rotation(Pose.Self, Quaternion.Identity);
    });

    /// <summary>Normalized time 0 is in the hands, 1 is lowered and turned across the body (played backwards to come back).</summary>
    public static AnimationClip RifleSprintingClip => rifleSprint ??= new AnimationClip(RifleSprinting, 0.5f, WrapMode.ClampForever, (p, t) =>
    {
        float k = Ease(t / 0.5f);
        p.Position(Pose.Self, new Vector3(-0.07f * k, -0.09f * k, -0.04f * k));
        p.Euler(Pose.Self, 18f * k, -42f * k, 12f * k);
    });

    public static AnimationClip PistolSprintingClip => pistolSprint ??= new AnimationClip(PistolSprinting, 0.5f, WrapMode.ClampForever, (p, t) =>
    {
        float k = Ease(t / 0.5f);
        p.Position(Pose.Self, new Vector3(-0.03f * k, -0.14f * k, -0.06f * k));
        p.Euler(Pose.Self, 48f * k, -10f * k, 6f * k);
    });

    /// <summary>Clips of the weapon's mesh: "Ready", "Fire", "Reload", "Neutral".</summary>
    public static void AddMeshClips(Animation a)
    {
        a.AddClip(ReadyClip);
        a.AddClip(FireClip);
        a.AddClip(ReloadClip);
        a.AddClip(NeutralClip);
        a.playAutomatically = false;
    }

    /// <summary>Clips of the weapon slot: "RifleSprinting", "PistolSprinting".</summary>
    public static void AddSlotClips(Animation a)
    {
        a.AddClip(RifleSprintingClip);
        a.AddClip(PistolSprintingClip);
        a.playAutomatically = false;
    }

    /// <summary>Every weapon clip on one player.</summary>
    public static void AddTo(Animation a)
    {
        AddMeshClips(a);
        AddSlotClips(a);
    }

    internal static float Ease(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>A bump that rises fast at <paramref name="at"/> and dies away over <paramref name="width"/> seconds.</summary>
    internal static float Pulse(float t, float at, float width)
    {
        float x = (t - at) / width;
        if (x <= 0f || x >= 1f) return 0f;
        return MathF.Sin(MathF.PI * MathF.Sqrt(x));
    }
}
