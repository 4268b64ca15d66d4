/*
 * Checks the props of the levels, first as data and then as objects in a running scene, and also
 * the gun of the allied drone. The data tests read the embedded files for levels 1 to 20 without
 * starting a mission. The scene tests start a level through MissionFixture and pair the children
 * of its "Props" object with the data entries by index, so both must keep the same order.
 * Throughout, level n belongs to mission (n - 1) / 5 + 1 and sits at index (n - 1) % 5.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Levels;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Flow;

public class LevelPropsDataTests
{
    public static IEnumerable<object[]> AllLevels()
    {
        for (int n = 1; n <= 20; n++) yield return [n];
    }

    /// <summary>
    /// For n = 9 this loads Mission2 and takes index 3, its fourth level. Directions are on the
    /// ground plane with yaw turning clockwise: yaw 0 gives forward (0, 1) and right (1, 0), yaw 90
    /// gives forward (1, 0) and right (0, -1).
    /// </summary>
    static (MissionLevelFile.LevelData level, Vector2 fwd, Vector2 right) Level(int n)
    {
        var l = MissionLevelFile.LoadEmbedded("Mission" + ((n - 1) / 5 + 1)).levels[(n - 1) % 5];
        float yr = l.yaw * Mathf.Deg2Rad;
        return (l, new Vector2(MathF.Sin(yr), MathF.Cos(yr)), new Vector2(MathF.Cos(yr), -MathF.Sin(yr)));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_has_a_barrel_beside_a_crate_ahead_and_keeps_the_start_clear(int n)
    {
        var (l, fwd, right) = Level(n);
        foreach (var kind in MissionLevelFile.LevelPropKinds) Assert.Contains(l.props, p => p.kind == kind);

        bool demo = false;
        foreach (var barrel in l.props)
        {
            if (barrel.kind != "barrel") continue;
            var d = barrel.at - l.start;
            // A dot product of zero or less means the barrel stands beside or behind the player,
            // where it would not be noticed at the start.
            if (Vector2.Dot(d, fwd) <= 0f || d.Length() > 30f) continue;
            // One barrel with a crate less than 3 m away is enough for the level; the others may
            // stand alone.
            if (l.props.Exists(c => c.kind == "crate" && Vector2.Distance(c.at, barrel.at) < 3f)) demo = true;
        }
        Assert.True(demo, $"level {n}: no barrel within 30 m ahead with a crate beside it");

        // The start, and the spot the tank intro shows, stay free.
        var tank = l.start + fwd * 30f - right * 8f;
        // The tank spot lies 30 m ahead and 8 m to the left. Distances are taken between centres,
        // so the size of a prop is not counted.
        foreach (var p in l.props)
        {
            Assert.True(Vector2.Distance(p.at, l.start) > 10f, $"level {n}: {p.kind} at {p.at} crowds the start");
            Assert.True(Vector2.Distance(p.at, tank) > 5f, $"level {n}: {p.kind} at {p.at} stands where the tank shows");
        }
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so every case gets its own fixture and Dispose
/// ends it.
/// </summary>
[Collection("Engine")]
public class LevelPropsSceneTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Starts the level as well as looking it up, so call it once per test. The scene's Levels are
    /// indexed from one within a mission: level 9 is Levels[4].
    /// </summary>
    Transform PropsOf(int level)
    {
        var gm = f.Start(level);
        return gm.Levels[(level - 1) % 5 + 1].transform.Find("Props")!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(20)]
    public void Props_stand_on_the_ground_with_what_shots_and_blasts_need(int level)
    {
        var props = PropsOf(level);
        var data = MissionScene.FileOf("Mission" + ((level - 1) / 5 + 1)).levels[(level - 1) % 5];
        var terrain = GameObject.Find("Terrain")!.GetComponent<Terrain>()!;
        // Equal counts make the pairing by index below valid.
        Assert.Equal(data.props.Count, props.childCount);
        for (int i = 0; i < props.childCount; i++)
        {
            var p = props.GetChild(i);
            // The pivot stands at a height that depends on the kind; taking it off gives the base
            // of the prop, which is what must meet the ground.
            var pos = p.position - new Vector3(0, LevelProps.PivotHeight(data.props[i].kind), 0);
            Assert.True(Vector2.Distance(data.props[i].at, new Vector2(pos.X, pos.Z)) < 0.01f);
            // The base may sink less than 0.4 m but must not float: with ground at 2.0, a base at
            // 1.8 passes and one at 2.1 fails.
            Assert.True(terrain.SampleHeight(pos) - pos.Y is >= 0f and < 0.4f, $"{data.props[i].kind} at {pos} sits {terrain.SampleHeight(pos) - pos.Y} m under the ground");
            var go = p.gameObject;
            // Layer and component are what shots and blasts go by. Kinds without a case are
            // checked for their place only.
            switch (data.props[i].kind)
            {
                case "crate":
                    Assert.Equal(Layers.Breakable, go.layer);
                    Assert.NotNull(go.GetComponent<BreakableObject>());
                    Assert.NotNull(go.GetComponent<BoxCollider>());
                    break;
                case "barrel":
                    Assert.Equal(Layers.Explosive, go.layer);
                    Assert.NotNull(go.GetComponent<ExplosiveObject>());
                    break;
                case "mine":
                    Assert.Equal(Layers.Explosive, go.layer);
                    Assert.NotNull(go.GetComponent<MineExplosion>());
                    break;
                case "hangingLoad":
                    var load = p.Find("Load")!.gameObject;
                    Assert.Equal(Layers.Falling, load.layer);
                    // A kinematic body is not moved by gravity, which keeps the load hanging until
                    // it is shot.
                    Assert.True(load.GetComponent<Rigidbody>()!.isKinematic);
                    break;
            }
        }
    }

    [Fact]
    public void A_shot_from_the_start_reaches_the_front_barrel_and_its_blast_breaks_the_crates_beside_it()
    {
        var props = PropsOf(1);
        var start = f.GM.Levels[1].transform.position + new Vector3(0, MissionScene.EyeHeight, 0);
        Transform? barrel = null;
        for (int i = 0; i < props.childCount; i++)
        {
            var p = props.GetChild(i);
            // Keeps the explosive prop nearest to the eye point, the one a player would shoot
            // first.
            if (p.GetComponent<ExplosiveObject>() is not null && (barrel is null || Vector3.Distance(p.position, start) < Vector3.Distance(barrel.position, start)))
                barrel = p;
        }
        Assert.NotNull(barrel);
        var crates = new List<GameObject>();
        for (int i = 0; i < props.childCount; i++)
        {
            var p = props.GetChild(i);
            if (p.GetComponent<BreakableObject>() is not null && Vector3.Distance(p.position, barrel.position) < 3f) crates.Add(p.gameObject);
        }
        Assert.NotEmpty(crates);
        f.host.Step();

        var aim = barrel.position - start;
        Assert.True(Physics.Raycast(start, Vector3.Normalize(aim), out RaycastHit hit, 60f, WeaponsRig.BulletMask));
        // The first thing struck must be the barrel itself, so no other prop or rise in the ground
        // may cover it from the start.
        Assert.Same(barrel.gameObject, hit.collider.gameObject);

        barrel.GetComponent<ExplosiveObject>()!.ApplyDamage(25f);
        f.host.Step();
        // The barrel may already be gone or only marked as exploded after one frame; both count.
        // The crates get one more frame to break.
        Assert.True(barrel.gameObject.IsDestroyed || barrel.GetComponent<ExplosiveObject>()!.exploded);
        f.host.Step();
        // A destroyed object converts to false, so this asks that each crate is gone.
        Assert.All(crates, c => Assert.False(c));
    }

    [Fact]
    public void A_shot_hanging_load_drops_to_the_ground()
    {
        var props = PropsOf(1);
        f.host.Step();
        Transform? load = null;
        for (int i = 0; i < props.childCount && load is null; i++) load = props.GetChild(i).Find("Load");
        Assert.NotNull(load);
        float ground = load.parent!.position.Y;
        Assert.True(load.position.Y > ground + LevelProps.LoadHeight - 0.1f);

        f.host.RunFor(0.5f);
        // Half a second without a shot shows that the load is really held; otherwise the drop
        // below would prove nothing.
        Assert.True(load.position.Y > ground + LevelProps.LoadHeight - 0.1f, "the load must hang until shot");
        load.GetComponent<FallingObject>()!.ApplyDamage(15f);
        f.host.RunFor(1.5f);
        // The range leaves room for the load's pivot and for uneven ground under the prop, whose
        // own height serves as ground level.
        Assert.InRange(load.position.Y - ground, -0.3f, 0.5f);
    }
}

[Collection("Engine")]
public class AlliedDroneTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_lead_drone_fires_homing_rounds_only_once_an_enemy_lies_downed()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(1f);
        var drone = gm.Drones!.transform.GetChild(0);
        Assert.NotNull(drone.GetComponent<Quorvale.Game.Player.DroneGun>());
        Assert.Null(GameObject.Find("Drone Round"));

        // A bare object with the Finish tag serves as the downed enemy, so the drone has to pick
        // its target by tag and not by any soldier component.
        var downed = new GameObject("Downed Soldier") { tag = Tags.Finish };
        // 12 m ahead and 6 m below puts the target about 13.4 m from the drone.
        downed.transform.position = drone.position + drone.forward * 12f - new Vector3(0, 6f, 0);
        f.host.Step(3);
        var round = GameObject.Find("Drone Round");
        Assert.NotNull(round);
        float before = Vector3.Distance(round.transform.position, downed.transform.position);
        f.host.RunFor(0.4f);
        // The target stands still, so closing more than 2 m in 0.4 s means the round flies towards
        // it at over 5 m/s on average.
        Assert.True(Vector3.Distance(round.transform.position, downed.transform.position) < before - 2f);
    }
}
