// TerrainPrepareTests — a terrain's collision triangles built ahead on a worker thread must be those of the field
// as it stands when the collider comes alive.
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

[Collection("Engine")]
public class TerrainPrepareTests
{
    [Theory]
    [InlineData(false, false, false, 1f)]
    [InlineData(true, false, false, 3f)]
    [InlineData(false, true, false, 2.5f)]
    [InlineData(false, false, true, 1f)]
    [InlineData(true, false, true, 3f)]
    public void A_ball_settles_on_the_field_as_it_is_when_the_collider_wakes(bool refilledAfterPreparing, bool movedAfterPreparing, bool reloaded, float ground)
    {
        using var host = PhysicsFixture.Host(() =>
        {
            var data = new TerrainData(17, new Vector3(16f, 4f, 16f));
            data.Fill((_, _) => 0.25f);
            var tc = new GameObject("Terrain").AddComponent<TerrainCollider>();
            tc.terrainData = data;
            tc.PrepareShapes();
            // The worker has finished with the old field before it changes.
            Assert.True(SpinWait.SpinUntil(() => tc.ShapesReady, 10000));
            if (refilledAfterPreparing) data.Fill((_, _) => 0.75f);
            if (movedAfterPreparing) tc.transform.position = new Vector3(0f, 1.5f, 0f);
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(8.3f, 6f, 8.6f);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            ball.AddComponent<Rigidbody>();
        });
        // A second load finds the physics of the first already running.
        if (reloaded) host.LoadScene("PhysicsTest");
        host.Step(180);
        Assert.Equal(ground + 0.5f, GameObject.Find("Ball")!.transform.position.Y, 1);
        // Queries walk the height field itself: it agrees with the triangles.
        Assert.True(Platform.Physics.Raycast(new Vector3(4.3f, 10f, 4.6f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(ground, hit.point.Y, 2);
    }

    [Fact]
    public void A_field_prepared_under_a_switched_off_parent_holds_nothing_up_until_it_wakes()
    {
        GameObject holder = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            holder = new GameObject("Holder");
            var data = new TerrainData(17, new Vector3(16f, 4f, 16f));
            data.Fill((_, _) => 0.25f);
            var tc = new GameObject("Terrain").AddComponent<TerrainCollider>();
            tc.transform.SetParent(holder.transform, false);
            tc.terrainData = data;
            tc.PrepareShapes();
            holder.SetActive(false);
        });
        // The triangles made ahead do not stay in the world without their collider.
        foreach (var body in host.GetSystem<PhysicsSystem>().JitterWorld.RigidBodies) Assert.Empty(body.Shapes);
        holder.SetActive(true);
        host.Build(() => Ball("Late"));
        host.Step(180);
        Assert.Equal(1.5f, GameObject.Find("Late")!.transform.position.Y, 1);
    }

    [Theory]
    [InlineData("as made", 1, 1f)]
    [InlineData("refilled", 0, 3f)]
    [InlineData("moved", 0, 2.5f)]
    [InlineData("another field", 0, 1f)]
    public void A_field_made_ahead_of_its_load_is_taken_up_only_as_it_was_made(string change, int takenAhead, float ground)
    {
        var data = new TerrainData(17, new Vector3(16f, 4f, 16f));
        data.Fill((_, _) => 0.25f);
        var corner = new Vector3(0f, 0f, 0f);
        Platform.Physics.ResetSettings();
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        // The scene before holds a body, as a menu does: the world made ahead must wait for the load to replace it.
        host.RegisterScene("Before", _ => PhysicsFixture.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f)));
        host.RegisterScene("Level", _ =>
        {
            TerrainData used = data;
            if (change == "another field")
            {
                used = new TerrainData(17, new Vector3(16f, 4f, 16f));
                used.Fill((_, _) => 0.25f);
            }
            var tc = new GameObject("Terrain").AddComponent<TerrainCollider>();
            tc.transform.position = change == "moved" ? new Vector3(0f, 1.5f, 0f) : corner;
            tc.terrainData = used;
            tc.PrepareShapes();
            Ball("Ball");
        });
        host.LoadScene("Before");
        host.Step(3);
        var physics = host.GetSystem<PhysicsSystem>();
        // Any thread may ask, as the menu's loading page does from a worker.
        Task.Run(() => physics.PrepareTerrainAhead(data, corner, Quaternion.Identity)).Wait();
        if (change == "refilled") data.Fill((_, _) => 0.75f);
        host.Step(3);

        host.LoadScene("Level");
        host.Step(180);
        Assert.Equal(takenAhead, physics.TerrainsTakenAhead);
        Assert.Equal(ground + 0.5f, GameObject.Find("Ball")!.transform.position.Y, 1);
        Assert.True(Platform.Physics.Raycast(new Vector3(4.3f, 10f, 4.6f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(ground, hit.point.Y, 2);

        // Loaded again, the field builds its own triangles and stands as before.
        host.LoadScene("Level");
        host.Step(180);
        Assert.Equal(takenAhead, physics.TerrainsTakenAhead);
        Assert.Equal(ground + 0.5f, GameObject.Find("Ball")!.transform.position.Y, 1);
    }

    static void Ball(string name)
    {
        var ball = new GameObject(name);
        ball.transform.position = new Vector3(8.3f, 6f, 8.6f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
    }
}
