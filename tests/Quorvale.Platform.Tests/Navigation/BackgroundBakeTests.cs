/*
 * Compares a navigation bake begun in the background with one done directly, and checks when its
 * result is taken up or thrown away. Level builds a scene with terrain and boxes and must run
 * first, since Nav and the tests use the host it stores. BeginBake starts the work; FinishBake or
 * a first query then puts the grid in place, while a change of scene drops it.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Navigation;

/// <summary>A bake begun on a worker gives the grid a bake on the main thread would, and only for its own scene.</summary>
[Collection("Engine")]
public class BackgroundBakeTests : IDisposable
{
    /// <summary>
    /// Null until Level runs, which Dispose allows for.
    /// </summary>
    GameHost? host;

    public void Dispose() => host?.Dispose();

    NavigationSystem Nav => host!.GetSystem<NavigationSystem>();

    /// <summary>Hilly ground with a ramp, a roof and a wall on it: every pass of the bake has work.</summary>
    GameHost Level()
    {
        host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Nav", _ =>
        {
            var data = new TerrainData(33, new Vector3(48f, 6f, 48f));
            // The product of sine and cosine lies between -1 and 1, so heights stay between 0.1
            // and 0.9.
            data.Fill((u, v) => 0.5f + 0.4f * MathF.Sin(u * 9f) * MathF.Cos(v * 7f));
            var ground = new GameObject("Ground");
            // Half of the 48 wide terrain, so the ground is centred on the origin.
            ground.transform.position = new Vector3(-24f, 0f, -24f);
            ground.AddComponent<TerrainCollider>().terrainData = data;
            Box(new Vector3(0f, 3f, 0f), new Vector3(8f, 0.3f, 8f), default, true);
            Box(new Vector3(6f, 1f, -6f), new Vector3(10f, 0.3f, 3f), new Vector3(0f, 30f, 15f), true);
            Box(new Vector3(-8f, 2f, 5f), new Vector3(0.5f, 4f, 12f), default, false);
        });
        host.LoadScene("Nav");
        return host;
    }

    static void Box(Vector3 center, Vector3 size, Vector3 euler, bool walkable)
    {
        var go = new GameObject("Box");
        go.transform.position = center;
        go.transform.rotation = Quat.Euler(euler);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.walkable = walkable;
    }

    [Fact]
    public void A_begun_bake_fills_the_same_grid_as_one_on_the_main_thread()
    {
        Level();
        NavMesh.BeginBake(host!.World.activeScene!);
        // A begun bake does not count as baked until it has been finished.
        Assert.False(Nav.isBaked);
        Assert.True(NavMesh.FinishBake());
        var early = Nav.grid!;
        // The result can be taken once only; the second call has nothing left to finish.
        Assert.False(NavMesh.FinishBake());
        NavMesh.Bake();
        var late = Nav.grid!;
        // Makes sure two separate grids are compared, and the next line that they are not both
        // empty.
        Assert.NotSame(early, late);
        Assert.True(late.walkableCount > 0);
        Assert.Equal(late.walkableCount, early.walkableCount);
        Assert.Equal(late.regionCount, early.regionCount);
        Assert.Equal(late.walkable, early.walkable);
        Assert.Equal(late.height, early.height);
        Assert.Equal(late.links, early.links);
        Assert.Equal(late.region, early.region);
    }

    [Fact]
    public void The_first_query_takes_up_a_begun_bake_and_places_the_agents()
    {
        Level();
        // Sampled in the terrain's own coordinates: world 12 plus the offset of 24 gives 36. The
        // ground lies at height 0, so the result is also the world height.
        float y = GameObject.Find("Ground")!.GetComponent<TerrainCollider>()!.terrainData!.SampleHeight(36f, 36f);
        NavMeshAgent agent = null!;
        host!.Build(() => agent = new GameObject("Agent").AddComponent<NavMeshAgent>());
        agent.transform.position = new Vector3(12f, y, 12f);
        NavMesh.BeginBake(host.World.activeScene!);
        // No FinishBake is called here; the query itself must take the bake up.
        Assert.True(NavMesh.SamplePosition(new Vector3(12f, y, 12f), out _, 1f));
        Assert.True(Nav.isBaked);
        host.Step();
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void A_bake_still_running_when_its_scene_goes_is_dropped()
    {
        Level();
        NavMesh.BeginBake(host!.World.activeScene!);
        host.RegisterScene("Empty", _ => { });
        host.LoadScene("Empty");
        // The begun bake belonged to the scene just left, so there is nothing to finish and no
        // grid for the new one.
        Assert.False(NavMesh.FinishBake());
        Assert.False(Nav.isBaked);
    }
}
