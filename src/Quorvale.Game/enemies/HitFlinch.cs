// HitFlinch — a wounded soldier jerks away from the shot and cries out, on top of whatever clip it plays.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class HitFlinch : GameBehaviour
{
    /// <summary>How long a flinch lasts, and how far the upper body twists at its peak (degrees).</summary>
    public float duration = 0.32f, angle = 18f;
    public Transform? spine;
    public AudioSource? voice;
    public AudioClip? pain;

    float startedAt = -10f;
    Vector3 axis = Vector3.UnitX;

    public override void Awake() => spine ??= transform.FindDeep("Spine");

    /// <summary>A hit that did not kill: <paramref name="attackDir"/> is the shot's direction (zero when unknown).</summary>
    public void Hit(Vector3 attackDir)
    {
        startedAt = Time.time;
        // Pushed back about the axis across the shot; an unknown direction rocks it backwards.
        var local = attackDir.LengthSquared() > 1e-6f ? transform.InverseTransformDirection(attackDir) : Vector3.UnitZ;
        local.Y = 0f;
        axis = local.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, local)) : Vector3.UnitX;
        if (voice is not null && pain is not null)
        {
            voice.pitch = Rng.Range(0.8f, 0.95f);
            voice.PlayOneShot(pain, 1f);
        }
    }

    // After the clips have posed the rig this frame.
    public override void LateUpdate()
    {
        float t = (Time.time - startedAt) / duration;
        if (spine is null || t < 0f || t >= 1f) return;
        float k = MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
        spine.localRotation = Quaternion.CreateFromAxisAngle(axis, angle * k * Mathf.Deg2Rad) * spine.localRotation;
    }
}
