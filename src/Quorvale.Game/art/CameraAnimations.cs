// CameraAnimations — the camera's clips: curves of kick rates that the camera motion adds to its angles.
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Each clip writes the curves "CameraPitchAmt", "CameraYawAmt" and "CameraRollAmt" (degrees per second, as the
/// camera motion reads them through <see cref="Animation.GetFloat"/>). Each curve sums to about zero over its clip,
/// so the camera ends where it began.
/// </summary>
public static class CameraAnimations
{
    public const string Pitch = "CameraPitchAmt", Yaw = "CameraYawAmt", Roll = "CameraRollAmt";
    public const string CameraSwitch = "CameraSwitch", CameraReloadMP5 = "CameraReloadMP5", CameraReloadAK47 = "CameraReloadAK47",
        CameraReloadPistol = "CameraReloadPistol", CameraReloadSingle = "CameraReloadSingle";

    static AnimationClip? sw, mp5, ak, pistol, single;

    /// <summary>A dip as the new weapon comes up.</summary>
    public static AnimationClip CameraSwitchClip => sw ??= new AnimationClip(CameraSwitch, 0.6f, WrapMode.Once, (p, t) =>
    {
        float s = Wave(t, 0f, 0.6f);
        p.Float(Pitch, 0.32f * s);
        p.Float(Yaw, -0.08f * s);
        p.Float(Roll, 0.12f * Wave(t, 0.05f, 0.5f));
    });

    public static AnimationClip CameraReloadMP5Clip => mp5 ??= Reload(CameraReloadMP5, 1.6f, 0.55f, 1.0f, 1f);
    public static AnimationClip CameraReloadAK47Clip => ak ??= Reload(CameraReloadAK47, 1.8f, 0.65f, 1.15f, 1.25f);
    public static AnimationClip CameraReloadPistolClip => pistol ??= Reload(CameraReloadPistol, 1.2f, 0.4f, 0.75f, 0.7f);

    /// <summary>A small nod for each round pushed in.</summary>
    public static AnimationClip CameraReloadSingleClip => single ??= new AnimationClip(CameraReloadSingle, 0.6f, WrapMode.Once, (p, t) =>
    {
        p.Float(Pitch, 0.22f * Wave(t, 0.1f, 0.35f));
        p.Float(Roll, -0.06f * Wave(t, 0.1f, 0.45f));
    });

    /// <summary>Looks down at the weapon, a jolt as the magazine comes out, a shove as it goes in, then back up.</summary>
    static AnimationClip Reload(string name, float length, float outAt, float inAt, float strength) =>
        new(name, length, WrapMode.Once, (p, t) =>
        {
            float look = Wave(t, 0f, length);
            p.Float(Pitch, strength * (0.12f * look + 0.35f * Wave(t, inAt, 0.16f) - 0.2f * Wave(t, outAt, 0.12f)));
            p.Float(Roll, strength * (0.16f * Wave(t, 0.1f, length * 0.8f) + 0.1f * Wave(t, outAt, 0.2f)));
            p.Float(Yaw, strength * 0.06f * Wave(t, inAt - 0.1f, 0.3f));
        });

    public static void AddTo(Animation a)
    {
        a.AddClip(CameraSwitchClip);
        a.AddClip(CameraReloadMP5Clip);
        a.AddClip(CameraReloadAK47Clip);
        a.AddClip(CameraReloadPistolClip);
        a.AddClip(CameraReloadSingleClip);
        a.playAutomatically = false;
    }

    /// <summary>One full sine period from <paramref name="start"/> over <paramref name="width"/> seconds: out, back, no drift.</summary>
    static float Wave(float t, float start, float width)
    {
        float x = (t - start) / width;
        if (x <= 0f || x >= 1f) return 0f;
        return MathF.Sin(MathF.Tau * x);
    }
}
