// TerrainPrepareTests — a terrain's collision triangles built ahead on a worker thread must be those of the field
// as it stands when the collider comes alive.
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

[Collection("Engine")]
public class TerrainPrepareTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void A_ball_settles_on_the_field_as_it_is_when_the_collider_wakes(bool refilledAfterPreparing, float ground)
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
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(8.3f, 6f, 8.6f);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            ball.AddComponent<Rigidbody>();
        });
        host.Step(180);
        Assert.Equal(ground + 0.5f, GameObject.Find("Ball")!.transform.position.Y, 1);
        // Queries walk the height field itself: it agrees with the triangles.
        Assert.True(Platform.Physics.Raycast(new Vector3(4.3f, 10f, 4.6f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(ground, hit.point.Y, 2);
    }
}
