// BreakableObject — a crate or box that shots and blasts break into a few flying pieces.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

/// <summary>
/// Damage wears hitPoints down, and reaching zero or below leads to Break, which can also be called
/// directly. The broken flag is shared by both paths, so pieces spawn only once. The pieces are
/// separate, unparented objects with their own timed removal, so they outlast the object they came
/// from.
/// </summary>
public class BreakableObject : GameBehaviour
{
    public float hitPoints = 40f;
    public AudioClip? breakSound;
    public Color pieceColor = new(0.55f, 0.4f, 0.22f);
    public int pieces = 6;
    public float pieceLife = 4f;
    public bool broken;

    public void ApplyDamage(float damage)
    {
        if (broken) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Break();
    }

    public void Break()
    {
        if (broken) return;
        broken = true;
        Vector3 centre = transform.position;
        Vector3 size = transform.lossyScale;
        // Base piece size is 35% of the shortest side, at least 0.12: a shortest side of 1 gives
        // 0.35, while 0.2 gives 0.07 and is raised to 0.12.
        float s = MathF.Max(0.12f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.35f);
        var mat = new Material(pieceColor, SurfacePattern.Stripes, 6f);
        for (int i = 0; i < pieces; i++)
        {
            var p = new GameObject("Crate Piece") { layer = Layers.IgnoreRaycast };
            // Offsets scale with the object's size but follow world axes, ignoring its rotation;
            // the height range leans upwards.
            p.transform.position = centre + new Vector3(Rng.Range(-0.3f, 0.3f) * size.X, Rng.Range(-0.2f, 0.4f) * size.Y, Rng.Range(-0.3f, 0.3f) * size.Z);
            p.transform.rotation = Quat.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
            p.transform.localScale = new Vector3(s * Rng.Range(0.6f, 1.4f), s * 0.35f, s * Rng.Range(1f, 2f));
            var r = p.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.material = mat;
            p.AddComponent<BoxCollider>();
            var body = p.AddComponent<Rigidbody>();
            body.mass = 0.4f;
            // Applied as a velocity change, so the mass set above does not alter the launch speed.
            body.AddForce(new Vector3(Rng.Range(-2f, 2f), Rng.Range(1.5f, 3.5f), Rng.Range(-2f, 2f)), ForceMode.VelocityChange);
            Destroy(p, pieceLife);
        }
        if (breakSound is not null) PlayAudioAtPos.instance?.PlayClipAt(breakSound, centre, 1f, 1f, 1f);
        Destroy(gameObject);
    }
}
