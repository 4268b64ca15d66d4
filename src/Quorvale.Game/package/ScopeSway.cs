// ScopeSway — the slow drift of a sniper's aim through the scope, and the held breath that steadies it for a few seconds.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public sealed class ScopeSway
{
    /// <summary>Drift of the aim standing still and while moving, in degrees (half the width of the figure).</summary>
    public float stillAmplitude = 0.3f, movingAmplitude = 0.75f;
    /// <summary>Share of the drift left while the breath is held, and while catching breath after running out.</summary>
    public float heldShare = 0.08f, gaspShare = 1.5f;
    /// <summary>Turns of the figure per second.</summary>
    public float rate = 0.16f;
    /// <summary>How long a full breath steadies the aim, and how long the lungs take to fill again from empty.</summary>
    public float holdSeconds = 4f, recoverSeconds = 2.5f;

    /// <summary>Breath left, 1 full to 0 spent.</summary>
    public float breath { get; private set; } = 1f;
    public bool holding { get; private set; }
    /// <summary>Ran out: the breath cannot be held again until the lungs are full and the key let go.</summary>
    public bool exhausted { get; private set; }
    /// <summary>The aim's offset from where the player points it: yaw and pitch, degrees.</summary>
    public Vector2 offset { get; private set; }
    /// <summary>The drift's current amplitude, degrees.</summary>
    public float amplitude { get; private set; }

    float phase, share = 1f, moveBlend;
    bool waitRelease;

    /// <summary>Advances the drift by <paramref name="dt"/> while scoped; out of the scope it settles and the breath refills.</summary>
    public Vector2 Step(float dt, bool scoped, bool moving, bool holdInput)
    {
        if (!holdInput) waitRelease = false;
        holding = scoped && holdInput && !exhausted && !waitRelease && breath > 0f;
        if (holding)
        {
            breath -= dt / holdSeconds;
            if (breath <= 0f)
            {
                breath = 0f;
                holding = false;
                exhausted = waitRelease = true;
            }
        }
        else
        {
            breath = MathF.Min(1f, breath + dt / recoverSeconds);
            if (breath >= 1f) exhausted = false;
        }

        float targetShare = holding ? heldShare : exhausted ? gaspShare : 1f;
        // The breath goes in quickly and out slowly; walking into or out of a stride eases over about half a second.
        share = Mathf.MoveTowards(share, targetShare, dt * (holding ? 6f : 1.5f));
        moveBlend = Mathf.MoveTowards(moveBlend, moving ? 1f : 0f, dt * 2f);
        amplitude = Mathf.Lerp(stillAmplitude, movingAmplitude, moveBlend) * share;

        if (!scoped)
        {
            offset = Vector2.Zero;
            return offset;
        }
        phase = Mathf.Repeat(phase + dt * rate * MathF.Tau * (moving ? 1.6f : 1f), MathF.Tau * 2f);
        // A lazy figure of eight: across at the base rate, up and down at twice it.
        offset = new Vector2(MathF.Sin(phase) * amplitude, MathF.Sin(2f * phase + 0.6f) * amplitude * 0.55f);
        return offset;
    }

    /// <summary>Back to a full breath and no drift (a new level, a weapon switch).</summary>
    public void Reset()
    {
        breath = 1f;
        holding = exhausted = waitRelease = false;
        share = 1f;
        offset = Vector2.Zero;
    }
}
