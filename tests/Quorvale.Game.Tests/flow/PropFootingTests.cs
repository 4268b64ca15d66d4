using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Flow;

/// <summary>Everything placed on a map stands on the ground: no footprint corner in the air, none buried past the allowed sink.</summary>
[Collection("Engine")]
public class PropFootingTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    const float Slack = 0.02f;

    // Every misplaced prop of a level is listed at once, so a data fix does not take one run per prop.
    readonly List<string> faults = [];

    void AssertStands(Terrain terrain, Transform t, float baseY, Vector2 half, float maxSink, string what)
    {
        float yaw = Quat.ToEuler(t.rotation).Y;
        var (low, high) = LevelProps.GroundSpan(terrain, t.position, half, yaw);
        if (baseY > low + Slack) faults.Add($"{what} at {t.position} floats {baseY - low:0.00} m over its lowest corner");
        if (high - baseY > maxSink + Slack) faults.Add($"{what} at {t.position} sinks {high - baseY:0.00} m into the slope");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(16)]
    public void Scenery_pickups_and_level_props_stand_on_the_ground(int level)
    {
        var gm = f.Start(level);
        var terrain = GameObject.Find("Terrain")!.GetComponent<Terrain>()!;
        var scenery = gm.Levels[0].transform.Find("Props")!;
        Assert.True(scenery.childCount > 20);
        for (int i = 0; i < scenery.childCount; i++)
        {
            var p = scenery.GetChild(i);
            AssertStands(terrain, p, p.position.Y, LevelProps.FootprintOf(p.name) * p.localScale.X, LevelProps.MaxSink, p.name);
        }

        int towers = 0;
        for (int l = 1; l <= 5; l++)
        {
            var root = gm.Levels[l].transform;
            var pickups = root.Find("Pickups")!;
            Assert.True(pickups.childCount >= 3, $"{root.name} has {pickups.childCount} pick-ups");
            for (int i = 0; i < pickups.childCount; i++)
            {
                var p = pickups.GetChild(i);
                (string kind, float lift) = p.name switch { "Watchtower" => ("tower", 0f), "Health Crate" => ("healthCrate", 0.35f), _ => ("medic", 0f) };
                if (kind == "tower") towers++;
                AssertStands(terrain, p, p.position.Y - lift, MissionScene.PickupFootprint(kind), LevelProps.MaxSink, p.name);
            }
            var props = root.Find("Props")!;
            for (int i = 0; i < props.childCount; i++)
            {
                var p = props.GetChild(i);
                if (p.name == "Hanging Load")
                {
                    // Its posts reach 1.5 m into the ground: their feet stay buried on either side.
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var foot = p.TransformPoint(new Vector3(s * 1.3f, 0f, 0f));
                        if (p.position.Y - 1.5f >= terrain.SampleHeight(foot)) faults.Add($"a hanging load post at {foot} stands in the air");
                    }
                    continue;
                }
                float lift = p.name == "Barrel" ? LevelProps.BarrelHeight * 0.5f : 0f;
                AssertStands(terrain, p, p.position.Y - lift, new Vector2(0.5f, 0.5f), 0.5f, p.name);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.InRange(towers, 1, 4); // towers where they serve as sniper posts, not in every level
    }
}
