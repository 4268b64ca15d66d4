/*
 * Pins down the axis and angle conventions of Transform and Quat: which way each positive angle
 * turns, the order in which the angles combine, and how parents affect world and local poses. The
 * constructor makes a GameHost, then each test sets poses on objects or calls Quat directly.
 * Results are compared with worked vectors through Near, or as rotations where several angle
 * triples can mean the same turn.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Core;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per case, so each case begins with a new host.
    /// </summary>
    public TransformTests() => _ = new GameHost();

    /// <summary>
    /// Compares by distance, so small rounding errors pass but a wrong sign or swapped axis does
    /// not.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // yaw, pitch, roll → forward, right, up
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]   // positive yaw turns +Z towards +X
    [InlineData(0, 90, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]   // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]   // positive roll tips right up
    public void Euler_angles_give_the_stated_axes(float yaw, float pitch, float roll,
        float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var t = new GameObject("t").transform;
        // The vector holds pitch in X, yaw in Y and roll in Z, while the test data lists yaw
        // first.
        t.eulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), t.forward);
        Near(new Vector3(rx, ry, rz), t.right);
        Near(new Vector3(ux, uy, uz), t.up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(80, 190, 270)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        // Compares the rotations, not the numbers, since different triples can describe one turn:
        // (100, 0, 0) is the same as (80, 180, 180).
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.01f, $"{e}");
        // A pitch of 350 must therefore not come back as -10.
        Assert.InRange(e.X, 0f, 360f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-75, 200, 5)]
    [InlineData(89, -179, 271)]
    [InlineData(400, 720, -45)]
    public void Euler_angles_compose_roll_then_pitch_then_yaw(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        var expected = Quaternion.CreateFromYawPitchRoll(y * d, x * d, z * d);
        var q = Quat.Euler(x, y, z);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 1f - 1e-6f, $"expected {expected}, got {q}");
        Assert.Equal(1f, q.Length(), 5);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_keeping_up_upwards()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The offset to the target is (3, 0, 4) with length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.forward);
        Assert.True(t.up.Y > 0.99f);
    }

    [Fact]
    public void RotateAround_moves_and_turns_the_object_about_a_world_axis()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 5);
        // A quarter turn about Y carries +Z to +X, for the position as well as for the facing.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(5, 0, 0), t.position);
        Near(new Vector3(1, 0, 0), t.forward);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(10, 0, 2);
        kept.SetParent(parent, true);
        Near(new Vector3(10, 0, 2), kept.position);
        // The world offset from the parent is (0, 0, 2). Undoing the 90 degree yaw gives (-2, 0,
        // 0), and dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), kept.localPosition);

        var local = new GameObject("local").transform;
        local.localPosition = new Vector3(0, 0, 1);
        local.SetParent(parent, false);
        Near(new Vector3(0, 0, 1), local.localPosition);
        // The other way round: (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and added to
        // the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), local.position);
        Near(parent.TransformPoint(new Vector3(0, 0, 1)), local.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(local.position));

        // Moving the parent carries the child along: the turned offset (2, 0, 0) is added to the
        // new place.
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), local.position);
        Near(new Vector3(1, 0, 0), local.forward);
    }
}
