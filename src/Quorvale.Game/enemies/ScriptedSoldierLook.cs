// ScriptedSoldierLook — what a player sees of a scripted soldier: the walk and idle clips, the facing, the body it leaves.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Package;

namespace Quorvale.Game.Enemies;

/// <summary>
/// Plays "walk" at the pace the soldier covers ground (so the feet stay planted) and "idle" while it waits, turns the
/// model to the way it walks, and at death leaves a separate body, or a fireball for a vehicle, before the quick removal.
/// </summary>
public class ScriptedSoldierLook : GameBehaviour
{
    /// <summary>The rig's clip player, with the soldier clips; none for a vehicle.</summary>
    public Animation? AnimationComponent;
    /// <summary>The visible model under the soldier: it faces the way the soldier walks and is hidden at death.</summary>
    public Transform? model;
    /// <summary>What is left lying after the death: a rig whose clip player holds "death"; none for a vehicle.</summary>
    public Prefab? body;
    /// <summary>Size of the fireball the death throws up; 0 for none.</summary>
    public float blastSize;
    public float blastHeight = 1.5f;
    /// <summary>How fast the model swings round to a new heading, degrees per second.</summary>
    public float turnSpeed = 270f;

    /// <summary>Ground speed, m/s, below which the soldier counts as standing.</summary>
    const float StandBelow = 0.05f;

    ScriptedSoldier? walker;
    AnimationState? walkState;
    Vector3 last;
    Quaternion heading = Quaternion.Identity;
    bool walking, dead;

    /// <summary>The soldier walked this frame (else it waits at a point, or is dead).</summary>
    public bool Walking => walking;

    public override void Awake() => walker = GetComponent<ScriptedSoldier>();

    public override void Start()
    {
        last = transform.position;
        heading = YawOf(model?.rotation ?? transform.rotation);
        walkState = AnimationComponent?[SoldierAnimations.Walk];
        AnimationComponent?.Play(SoldierAnimations.Idle);
    }

    // After the patrol has moved the soldier this frame.
    public override void LateUpdate()
    {
        if (dead)
        {
            // A second hit on a dead tank turns its first child on again; the live model stays gone all the same.
            if (model is not null && model.gameObject.activeSelf) model.gameObject.SetActive(false);
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Vector3 pos = transform.position;
        Vector3 step = pos - last;
        last = pos;
        step.Y = 0f;
        bool now = step.LengthSquared() > StandBelow * StandBelow * dt * dt;

        if (model is not null)
        {
            // The patrol turns the object gently, and not at all on the spot; the model turns with the feet.
            if (now) heading = Quat.RotateTowards(heading, Quat.LookRotation(step, Vector3.UnitY), turnSpeed * dt);
            model.rotation = heading;
        }

        var anim = AnimationComponent;
        if (anim is null) { walking = now; return; }
        if (now && walkState is not null && walker is not null)
            walkState.speed = MathF.Max(walker.speed, StandBelow) / SoldierAnimations.WalkSpeed;
        if (now != walking) anim.CrossFade(now ? SoldierAnimations.Walk : SoldierAnimations.Idle, now ? 0.2f : 0.35f);
        walking = now;
    }

    /// <summary>The soldier's death: leave the body or the blast; later calls do nothing.</summary>
    public void Died()
    {
        if (dead) return;
        dead = true;
        var shown = model ?? transform;
        if (body is not null)
        {
            var b = Instantiate(body, shown.position, shown.rotation);
            var fall = b.GetComponentInChildren<Animation>();
            if (fall is not null)
            {
                // From the clip in hand, where it stood, into the fall.
                var from = AnimationComponent?[walking ? SoldierAnimations.Walk : SoldierAnimations.Idle];
                var into = from is not null ? fall[from.name] : null;
                if (from is not null && into is not null)
                {
                    fall.Play(from.name);
                    into.time = from.time;
                    fall.CrossFade(SoldierAnimations.Death, 0.2f);
                }
                else fall.Play(SoldierAnimations.Death);
            }
        }
        if (blastSize > 0f) Fireball.Spawn(transform.position + new Vector3(0f, blastHeight, 0f), blastSize);
        if (model is not null) model.gameObject.SetActive(false);
        walking = false;
    }

    static Quaternion YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Quat.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
    }
}
