// PhysicsSystem (joints) — joints come alive once both of their bodies exist, and go with either.
namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// A joint that has constraints is already built, and one in the list is already waiting, so a
    /// repeated call does nothing. A new one is queued and tried at once, and that pass also
    /// retries the joints still waiting.
    /// </summary>
    internal void AddJoint(PhysicsJoint j)
    {
        if (j.constraints.Count > 0 || pendingJoints.Contains(j)) return;
        pendingJoints.Add(j);
        ResolveJoints();
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        pendingJoints.Remove(j);
        DropJoint(j, false);
    }

    void ResolveJoints()
    {
        // Walking backwards lets RemoveAt(i) drop an entry without the loop skipping its
        // neighbour.
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = pendingJoints[i];
            if (j.destroyed || !j.live) { pendingJoints.RemoveAt(i); continue; }
            var own = j.GetComponent<Rigidbody>()?.pbody;
            // No body yet: the joint stays queued for a later pass.
            if (own is null) continue;
            var other = j.connectedBody;
            PhysicsBody? otherBody = null;
            if (other is not null)
            {
                if (other.destroyed) { pendingJoints.RemoveAt(i); continue; }
                otherBody = other.pbody;
                if (otherBody is null) continue;
            }
            pendingJoints.RemoveAt(i);
            // Without a connectedBody the joint is tied to the world's NullBody.
            j.Create(world, otherBody?.body ?? world.NullBody, own.body);
            j.ownBody = own;
            j.otherBody = otherBody;
            (own.joints ??= new List<PhysicsJoint>(2)).Add(j);
            if (otherBody is not null) (otherBody.joints ??= new List<PhysicsJoint>(4)).Add(j);
            liveJoints.Add(j);
        }
    }

    /// <summary>
    /// Also works on a joint that was never built, whose constraint list is empty and whose bodies
    /// are null. Requeueing only queues the joint; the next ResolveJoints builds it.
    /// </summary>
    void DropJoint(PhysicsJoint j, bool requeue)
    {
        foreach (var c in j.constraints)
            if (c.IsValid) world.Remove(c);
        j.constraints.Clear();
        j.hinge = null;
        j.ownBody?.joints?.Remove(j);
        j.otherBody?.joints?.Remove(j);
        j.ownBody = null;
        j.otherBody = null;
        liveJoints.Remove(j);
        if (requeue && j.live && !j.destroyed && !pendingJoints.Contains(j)) pendingJoints.Add(j);
    }
}
