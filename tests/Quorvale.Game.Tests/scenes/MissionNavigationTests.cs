using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Scenes;

/// <summary>The grid baked on a worker while a mission wakes is the grid of the level as it stands at its first frame.</summary>
[Collection("Engine")]
public class MissionNavigationTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(14)]
    [InlineData(20)]
    public void The_early_bake_matches_a_bake_of_the_started_level(int level)
    {
        using var f = new MissionFixture();
        f.Start(level);
        var nav = f.host.GetSystem<NavigationSystem>();
        Assert.True(nav.isBaked);
        int early = nav.walkableCellCount;
        var earlySamples = Samples();
        NavMesh.Bake();
        Assert.True(early > 0);
        Assert.Equal(nav.walkableCellCount, early);
        Assert.Equal(Samples(), earlySamples);
    }

    /// <summary>The nearest walkable point to each node of a coarse lattice over the middle of the area.</summary>
    static List<Vector3> Samples()
    {
        var list = new List<Vector3>();
        for (int z = -120; z <= 120; z += 12)
            for (int x = -120; x <= 120; x += 12)
                list.Add(NavMesh.SamplePosition(new Vector3(x, 0f, z), out var hit, 40f) ? hit.position : new Vector3(-999f));
        return list;
    }
}
