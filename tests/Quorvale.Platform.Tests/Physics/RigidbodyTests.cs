/*
 * Checks how forces, impulses, torques and direct placement change a Rigidbody, mostly against
 * values worked out by hand. Floating makes gravity-free unit boxes, so the velocity read
 * afterwards comes from the push alone; the placement test uses an ordinary falling crate over a
 * ground instead. Bodies are made inside the host's scene callback and pushed only after the host
 * has stepped or run.
 */
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

[Collection("Engine")]
public class RigidbodyTests
{
    static Rigidbody Floating(string name, Vector3 at, float mass = 2f)
    {
        var go = PhysicsFixture.Box(name, at, Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_harder_lifts_them_and_misses_those_out_of_range()
    {
        var bodies = new List<Rigidbody>();
        using var host = PhysicsFixture.Host(() =>
        {
            foreach (float x in new[] { 1.5f, 3f, 4.5f, 8f }) bodies.Add(Floating("B" + x, new Vector3(x, 0, 0), 10f));
        });
        host.Step(3);
        // The boxes are one unit wide, so their near faces lie at 1, 2.5, 4 and 7.5 from the
        // blast. The last is beyond the radius of 6 and must stay at rest; for the first the
        // fall-off is 1 − 1/6.
        foreach (var rb in bodies) rb.AddExplosionForce(5000f, Vector3.Zero, 6f, 3f);
        host.Step(3);
        var speeds = bodies.Select(b => b.velocity.Length()).ToArray();
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0f, string.Join(", ", speeds));
        Assert.Equal(0f, speeds[3]);
        Assert.All(bodies.Take(3), b => Assert.True(b.velocity.X > 0f && b.velocity.Y > 0f, "pushed away and lifted"));
        // Force mode: one physics step's worth, F·dt/m, scaled by the fall-off at the near face (1 − 1/6).
        Assert.Equal(5000f * 0.02f / 10f * (5f / 6f), bodies[0].velocity.Length(), 1);
    }

    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(0.5f, true, false)]
    public void A_push_off_centre_spins_the_body(float offset, bool freeze, bool spins)
    {
        Rigidbody rb = null!;
        using var host = PhysicsFixture.Host(() => rb = Floating("Crate", Vector3.Zero));
        rb.freezeRotation = freeze;
        host.Step(2);
        rb.AddForceAtPosition(new Vector3(0, 0, 4), new Vector3(offset, 0, 0), ForceMode.Impulse);
        // Read before any further step: an impulse changes the velocity at once, here by 4 / 2 kg
        // = 2 m/s, wherever on the body it acts.
        Assert.Equal(2f, rb.velocity.Z, 3);
        // About the vertical axis: r × J = (0.5,0,0) × (0,0,4) = (0,−2,0); I⁻¹ of a 2 kg unit cube is 3.
        Assert.Equal(spins ? -6f : 0f, rb.angularVelocity.Y, 2);
        // Twelve frames are 0.2 s, so at 2 m/s the body covers about 0.4 m, enough for the 0.3 m
        // check even if one physics step falls outside.
        host.Step(12);
        Assert.Equal(spins, Quat.ToEuler(rb.transform.rotation) != Vector3.Zero);
        Assert.True(rb.transform.position.Z > 0.3f);
    }

    [Fact]
    public void A_force_acts_within_the_step_and_torque_turns_the_body()
    {
        Rigidbody rb = null!;
        using var host = PhysicsFixture.Host(() => rb = Floating("Crate", Vector3.Zero));
        host.Step(2);
        rb.AddForce(new Vector3(10, 0, 0));
        // VelocityChange leaves inertia out of it, so a torque of 1 gives 1 rad/s directly, while
        // the plain force above is divided by the mass and spread over time.
        rb.AddRelativeTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        host.Step(2); // one physics step (a 1/60 s frame does not always hold one)
        Assert.Equal(10f / 2f * 0.02f, rb.velocity.X, 3);
        Assert.Equal(1f, rb.angularVelocity.Y, 1);
    }

    [Fact]
    public void Placing_a_body_by_its_transform_moves_it_before_the_next_step()
    {
        Rigidbody rb = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Ground();
            rb = PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<Rigidbody>();
        });
        host.RunFor(1f);
        rb.transform.position = new Vector3(10, 5, 0);
        rb.transform.rotation = Quat.Euler(0, 45, 0);
        host.Step(2);
        Assert.Equal(10f, rb.position.X, 3);
        // Two frames of falling cost only about a centimetre, so a body still near 5 shows that
        // the new place was taken up and not overwritten by the old resting one.
        Assert.InRange(rb.position.Y, 4.9f, 5f);
        // The ray asks the physics world itself, which shows that the collision shape moved along
        // with the transform.
        Assert.True(Platform.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(rb, hit.rigidbody);
        host.RunFor(2f);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(45f, rb.transform.eulerAngles.Y, 0);
    }
}
