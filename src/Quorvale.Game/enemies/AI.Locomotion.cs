// AI.Locomotion — how a soldier moves: its agent's destination and speed, the gait clip, turning, the route and footsteps.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public partial class AI
{
    TurnRoutine? turnRoutine;

    /// <summary>Sends the agent to <paramref name="position"/> at <see cref="speedAmt"/>; ignored while a shot runs.</summary>
    public void MoveTowards(Vector3 position)
    {
        if (!attackFinished) return;
        if (agent is not null)
        {
            agent.SetDestination(position);
            agent.Resume();
            agent.speed = speedAmt;
        }
        SetSpeed(speedAmt);
    }

    /// <summary>Chooses the run, walk or idle animation and the footstep rate for a speed; the agent is left alone.</summary>
    public void SetSpeed(float speed)
    {
        if (speed > walkSpeed)
        {
            if (useAnimator)
            {
                if (AnimatorComponent is not null)
                {
                    AnimatorComponent.SetBool("Run", true);
                    AnimatorComponent.SetBool("Walk", false);
                    AnimatorComponent.SetBool("Idle", false);
                }
            }
            else AnimationComponent?.CrossFade("run");
            stepInterval = runStepTime;
        }
        else if (speed > 0f)
        {
            if (useAnimator)
            {
                if (AnimatorComponent is not null)
                {
                    AnimatorComponent.SetBool("Walk", true);
                    AnimatorComponent.SetBool("Idle", false);
                    AnimatorComponent.SetBool("Run", false);
                }
            }
            else AnimationComponent?.CrossFade("walk");
            stepInterval = walkStepTime;
        }
        else
        {
            if (useAnimator)
            {
                if (AnimatorComponent is not null)
                {
                    // Not raised within 2 s of a shot or during one, so the shooting state is not cut short.
                    AnimatorComponent.SetBool("Idle", attackFinished && attackTime < Time.time);
                    AnimatorComponent.SetBool("Walk", false);
                    AnimatorComponent.SetBool("Run", false);
                }
            }
            else AnimationComponent?.CrossFade("idle");
            stepInterval = -1f;
        }
    }

    /// <summary>A four-second turn that keeps facing the (moving) target; the caller starts it.</summary>
    public IEnumerator RotateTowards(Vector3 position)
    {
        turnRoutine ??= new TurnRoutine(this);
        turnRoutine.Begin(position);
        return turnRoutine;
    }

    /// <summary>The next waypoint of a route walked back and forth; <paramref name="currentWaypoint"/> is not used.</summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        var points = waypointGroup?.wayPoints;
        if (points is null || points.Count == 0) return null;
        int n = points.Count, i = curWaypointNumber, next;
        if (!countBackwards)
        {
            if (i < n - 1) next = i + 1;
            else
            {
                next = i - 1;
                countBackwards = true;
            }
        }
        else if (i == 0)
        {
            next = 1;
            countBackwards = false;
        }
        else next = i - 1;
        return next >= 0 && next < n ? points[next] : null;
    }

    /// <summary>Plays a random footstep clip every <see cref="stepInterval"/> seconds, for the rest of the soldier's life.</summary>
    public IEnumerator PlayFootSteps()
    {
        footstepsRoutine ??= new FootstepsRoutine(this);
        footstepsRoutine.Reset();
        return footstepsRoutine;
    }

    void FootstepPass()
    {
        float now = Time.time;
        if (stepInterval > 0f && now > stepTime + stepInterval && footSteps is { Count: > 0 } clips && footStepsFx is not null)
        {
            var clip = clips[Rng.Range(0, clips.Count)];
            footStepsFx.clip = clip;
            footStepsFx.PlayOneShot(clip);
            stepTime = now;
        }
    }

    /// <summary>
    /// The turn routine as a reusable state machine (one per soldier, restarted every few seconds while attacking):
    /// for 4 s it slerps the heading towards the target's aim point, then clears <see cref="turning"/>.
    /// </summary>
    sealed class TurnRoutine : IEnumerator
    {
        readonly AI ai;
        Vector3 position;
        float turnTime;
        bool started;

        public TurnRoutine(AI ai) => this.ai = ai;

        public object? Current => null;

        public void Begin(Vector3 at)
        {
            position = at;
            started = false;
        }

        public void Reset() => started = false;

        public bool MoveNext()
        {
            var ai = this.ai;
            if (!started)
            {
                started = true;
                turnTime = Time.time;
                ai.SetSpeed(0f);
                ai.agent?.Stop();
            }
            if (Time.time >= turnTime + 4f)
            {
                ai.turning = false;
                return false;
            }
            ai.turning = true;
            Transform me = ai.myTransform!;
            Vector3 q;
            if (ai.pursueTarget)
            {
                if (ai.LeanPoint is { } lean) position = lean.position;
                q = ai.lastVisibleTargetPosition;
            }
            else
            {
                q = ai.target != null ? ai.target.position + ai.target.up * ai.targetEyeHeight : position;
                ai.lastVisibleTargetPosition = q;
            }
            Vector3 look = q - me.position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-8f)
            {
                Quaternion r = Quat.LookRotation(look, Vector3.UnitY);
                me.rotation = Quat.Slerp(me.rotation, r, ai.rotationSpeed * Time.deltaTime * 4f);
            }
            // Heading only: a target above or below never tilts the soldier.
            me.eulerAngles = new Vector3(0f, me.eulerAngles.Y, 0f);
            return true;
        }
    }
}
