// SoldierAnimations — the soldier's clips on the HumanoidRig: idle, walk, run, shoot and a death fall.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

public static class SoldierAnimations
{
    /// <summary>Ground speed (m/s) at which "walk" at speed 1 plants its feet without sliding.</summary>
    public const float WalkSpeed = 1.4f;
    /// <summary>Ground speed (m/s) at which "run" at speed 1 plants its feet without sliding.</summary>
    public const float RunSpeed = 3.6f;
    public const float WalkCycle = 1.0f, RunCycle = 0.64f;
    /// <summary>Share of a cycle each foot stands on the ground.</summary>
    public const float WalkDuty = 0.58f, RunDuty = 0.36f;
    /// <summary>Seconds from the start of "shoot" to the recoil of the shot (the NPC's wind-up before firing).</summary>
    public const float ShootRecoilTime = 0.35f;

    public const string Idle = "idle", Walk = "walk", Run = "run", Shoot = "shoot", Death = "death";

    internal static readonly Vector3 RifleBind = new(0.14f, 0.0f, 0.14f);
    internal static readonly RiflePose LowReady = new(new Vector3(0.12f, 0.04f, 0.12f), Quat.Euler(22f, -28f, 0f));
    static readonly RiflePose PortArms = new(new Vector3(0.09f, 0.07f, 0.19f), Quat.Euler(-35f, -55f, 0f));

    static AnimationClip? idle, walk, run, shoot, death;

    public static AnimationClip IdleClip => idle ??= new AnimationClip(Idle, 3f, WrapMode.Loop, SampleIdle);
    public static AnimationClip WalkClip => walk ??= new AnimationClip(Walk, WalkCycle, WrapMode.Loop, SampleWalk);
    public static AnimationClip RunClip => run ??= new AnimationClip(Run, RunCycle, WrapMode.Loop, SampleRun);
    public static AnimationClip ShootClip => shoot ??= new AnimationClip(Shoot, 1f, WrapMode.Once, SampleShoot);
    public static AnimationClip DeathClip => death ??= new AnimationClip(Death, 1.4f, WrapMode.ClampForever, SampleDeath);

    /// <summary>Registers "idle", "walk", "run", "shoot" and "death" on a clip player over a HumanoidRig.</summary>
    public static void AddTo(Animation animation)
    {
        animation.AddClip(IdleClip);
        animation.AddClip(WalkClip);
        animation.AddClip(RunClip);
        animation.AddClip(ShootClip);
        animation.AddClip(DeathClip);
        animation.clip ??= IdleClip;
    }

    /// <summary>
    /// The soldier's state machine: states "Idle", "Walk", "Run", "Attack" and "Death"; bools "Idle", "Walk", "Run",
    /// "Dead". Attack holds its aim until one of the movement bools moves it on.
    /// </summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Soldier")
            .AddParameter("Idle", AnimatorControllerParameterType.Bool, 1f)
            .AddParameter("Walk", AnimatorControllerParameterType.Bool)
            .AddParameter("Run", AnimatorControllerParameterType.Bool)
            .AddParameter("Dead", AnimatorControllerParameterType.Bool);
        var l = c.baseLayer;
        var sIdle = l.AddState("Idle", IdleClip);
        var sWalk = l.AddState("Walk", WalkClip);
        var sRun = l.AddState("Run", RunClip);
        var sAttack = l.AddState("Attack", ShootClip);
        var sDeath = l.AddState("Death", DeathClip);
        foreach (var from in new[] { sIdle, sWalk, sRun, sAttack })
        {
            if (from != sIdle) from.AddTransition(sIdle).When("Idle");
            if (from != sWalk) from.AddTransition(sWalk).When("Walk");
            if (from != sRun) from.AddTransition(sRun).When("Run");
        }
        l.AddAnyStateTransition(sDeath, 0.15f).When("Dead");
        return c;
    }

    // ---------- clips ----------

    static void SampleIdle(Pose pose, float t)
    {
        float w = t / 3f * MathF.Tau;
        var p = BodyPose.Standing();
        p.hipsOffset = new Vector3(0.012f * MathF.Sin(w), -0.035f + 0.006f * MathF.Sin(2f * w), 0f);
        p.ankleL = new Vector3(-0.13f, HumanoidRig.AnkleHeight, 0.04f);
        p.ankleR = new Vector3(0.14f, HumanoidRig.AnkleHeight, -0.03f);
        p.hips = Quat.Euler(0f, 4f, 0f);
        p.spine = Quat.Euler(1.5f * MathF.Sin(2f * w), -2f, 0f);          // breathing
        p.chest = Quat.Euler(1f * MathF.Sin(2f * w + 0.5f), 0f, 0f);
        p.head = Quat.Euler(3f, 14f * MathF.Sin(w), 0f);                   // looks about
        var r = LowReady;
        p.riflePos = r.position + new Vector3(0f, 0.006f * MathF.Sin(2f * w), 0f);
        p.rifleRot = r.rotation;
        p.Write(pose);
    }

    static void SampleWalk(Pose pose, float t) =>
        Gait(pose, t / WalkCycle, WalkDuty, WalkSpeed * WalkDuty * WalkCycle * 0.5f, 0.11f, -0.11f, 0.022f, false, 0.04f, 4f, LowReady, 0.012f);

    static void SampleRun(Pose pose, float t) =>
        Gait(pose, t / RunCycle, RunDuty, RunSpeed * RunDuty * RunCycle * 0.5f, 0.24f, -0.15f, 0.035f, true, 0.02f, 12f, PortArms, 0.02f);

    /// <summary>
    /// A gait cycle: each foot stands for <paramref name="duty"/> of the cycle and, standing, moves back at exactly the
    /// nominal speed (2 × halfStride over duty × cycle), so at that ground speed it stays where it was put down.
    /// </summary>
    static void Gait(Pose pose, float phase, float duty, float halfStride, float lift, float hipBase, float hipBob,
        bool running, float sway, float lean, in RiflePose rifle, float rifleBob)
    {
        phase -= MathF.Floor(phase);
        var p = BodyPose.Standing();
        float zL, yL, pitchL, zR, yR, pitchR;
        Foot(phase, duty, halfStride, lift, out zL, out yL, out pitchL);
        Foot(phase + 0.5f - MathF.Floor(phase + 0.5f), duty, halfStride, lift, out zR, out yR, out pitchR);
        p.ankleL = new Vector3(-0.11f, HumanoidRig.AnkleHeight + yL, zL);
        p.ankleR = new Vector3(0.11f, HumanoidRig.AnkleHeight + yR, zR);
        p.footPitchL = pitchL;
        p.footPitchR = pitchR;

        // Walking, the hips are lowest while both feet are down; running, lowest in mid-stance.
        float low = running ? duty * 0.5f : (duty - 0.5f) * 0.5f;
        float bob = -hipBob * MathF.Cos(4f * MathF.PI * (phase - low));
        float side = -sway * MathF.Cos(MathF.Tau * (phase - duty * 0.5f));
        p.hipsOffset = new Vector3(side, hipBase + bob, 0f);
        float twist = MathF.Sin(MathF.Tau * phase);
        p.hips = Quat.Euler(0f, 0f, 2f * twist * (running ? 0.5f : 1f));
        p.spine = Quat.Euler(lean * 0.6f, -5f * twist, 0f);
        p.chest = Quat.Euler(lean * 0.4f, -3f * twist, 0f);
        p.head = Quat.Euler(-lean * 0.8f, 8f * twist, 0f);
        p.riflePos = rifle.position + new Vector3(0f, rifleBob * MathF.Sin(2f * MathF.Tau * phase), 0f);
        p.rifleRot = rifle.rotation;
        p.Write(pose);
    }

    static void Foot(float p, float duty, float a, float lift, out float z, out float y, out float pitch)
    {
        if (p < duty)
        {
            z = a - 2f * a * (p / duty);
            y = 0f;
            pitch = 0f;
            return;
        }
        float s = (p - duty) / (1f - duty);
        z = -a + 2f * a * (1f - MathF.Cos(MathF.PI * s)) * 0.5f;
        y = lift * MathF.Sin(MathF.PI * s);
        pitch = 28f * MathF.Sin(MathF.Tau * s) * (s < 0.5f ? 1f : 0.6f);
    }

    static void SampleShoot(Pose pose, float t)
    {
        float raise = Ease(Mathf.Clamp01(t / 0.25f));
        var p = BodyPose.Standing();
        p.ankleL = new Vector3(-0.15f, HumanoidRig.AnkleHeight, 0.16f);
        p.ankleR = new Vector3(0.17f, HumanoidRig.AnkleHeight, -0.14f);
        p.hipsOffset = new Vector3(0f, -0.06f * raise - 0.03f, 0f);
        p.hips = Quat.Euler(0f, 18f * raise, 0f);
        p.spine = Quat.Euler(4f * raise, 10f * raise, 0f);
        p.chest = Quat.Euler(2f * raise, 8f * raise, 0f);
        p.head = Quat.Euler(6f * raise, -34f * raise, -6f * raise);

        // Recoil at the shot: back and muzzle up, settling within 0.2 s.
        float k = t > ShootRecoilTime ? MathF.Exp(-(t - ShootRecoilTime) * 18f) * MathF.Min(1f, (t - ShootRecoilTime) * 60f) : 0f;
        var aimPos = new Vector3(0.10f, 1.655f - 0.06f * 0f, 0.15f - 0.05f * k);
        var aimRot = Quat.Euler(-7f * k, 0f, 0f);
        var aimed = p;
        aimed.SetRifleInRoot(aimPos, aimRot);
        var r = RiflePose.Lerp(LowReady, new RiflePose(aimed.riflePos, aimed.rifleRot), raise);
        p.SetRifle(r);
        p.spine *= Quat.Euler(-2f * k, 0f, 0f);
        p.Write(pose);
    }

    static void SampleDeath(Pose pose, float t)
    {
        var p = BodyPose.Standing();
        float buckle = Ease(Mathf.Clamp01(t / 0.35f));
        float fall = Mathf.Clamp01((t - 0.25f) / 0.75f);
        fall = fall * fall;                                   // gravity: slow start, fast end
        float settle = Ease(Mathf.Clamp01((t - 1.0f) / 0.4f));

        float hipsPitch = Mathf.LerpUnclamped(-12f * buckle, -90f, fall);
        p.hips = Quat.Euler(hipsPitch, 10f * fall, 0f);
        p.hipsOffset = new Vector3(0.04f * fall, Mathf.LerpUnclamped(-0.25f * buckle, -0.86f, fall), -0.5f * fall);
        p.spine = Quat.Euler(-10f * buckle * (1f - fall) + 4f * settle, 0f, 0f);
        p.chest = Quat.Euler(-12f * buckle * (1f - fall), 0f, 6f * settle);
        p.head = Quat.Euler(-25f * buckle * (1f - fall) + 10f * settle, 30f * settle, 0f);

        // Feet stay where they stood until the body is down, then the legs slide out straight.
        float legs = Ease(Mathf.Clamp01((t - 0.6f) / 0.6f));
        p.ankleL = Vector3.Lerp(new Vector3(-0.12f, HumanoidRig.AnkleHeight, 0.05f), new Vector3(-0.2f, 0.1f, 0.3f), legs);
        p.ankleR = Vector3.Lerp(new Vector3(0.12f, HumanoidRig.AnkleHeight, 0f), new Vector3(0.12f, 0.1f, 0.15f), legs);
        p.footPitchL = -70f * legs;
        p.footPitchR = -60f * legs;

        p.armsFree = true;
        float flail = Ease(Mathf.Clamp01(t / 0.5f));
        // Thrown out to the sides; lying on the back they rest on the ground.
        p.upperArmL = Quat.Euler(-35f * flail * (1f - fall) + 8f * fall, 0f, -70f * flail);
        p.forearmL = Quat.Euler(-25f * flail, 0f, 0f);
        p.upperArmR = Quat.Euler(-45f * flail * (1f - fall) + 10f * fall, 0f, 60f * flail);
        p.forearmR = Quat.Euler(-35f * flail, 0f, 0f);
        p.SetRifle(RiflePose.Lerp(LowReady, new RiflePose(new Vector3(0.05f, -0.02f, 0.22f), Quat.Euler(5f, -80f, 0f)), flail));
        p.Write(pose);
    }

    static float Ease(float x) => x * x * (3f - 2f * x);
}
