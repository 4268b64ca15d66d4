// The one damage entry: routing by layer, and blasts that hurt each damageable once.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Package;
using static Quorvale.Game.Tests.Damage.SoldierFixture;

namespace Quorvale.Game.Tests.Damage;

/// <summary>
/// Shares the "Engine" collection because the scenes, the clock and the damage statics are global
/// and must not be used by two test classes at once.
/// </summary>
[Collection("Engine")]
public class DamageRouterTests
{
    static readonly Vector3 PlayerAt = new(0, 0, 12);

    [Fact]
    public void A_blast_next_to_the_player_hurts_the_player_once_though_it_meets_body_and_lean_point()
    {
        using var f = new SoldierFixture(PlayerAt);
        f.host.Step(3);
        var health = f.Health;
        Vector3 at = f.player.player.transform.position;
        // Centred on the player, so the full 50 lands and 100 becomes 50. Counting both the body
        // and the lean point would take all 100 and raise damageCount to 2.
        Explosion.Blast(at, 5f, 50f, 1f, null, null);
        Assert.Equal(1, health.damageCount);
        Assert.Equal(50f, health.hitPoints, 3);
        Assert.Equal(at, health.lastDamageFrom);
    }

    [Fact]
    public void A_blast_hurts_a_soldier_once_as_nobody_so_it_never_turns_on_anyone()
    {
        GameObject soldier = null!;
        // About 23 m from the player, far beyond the blast's reach of 5.
        using var f = new SoldierFixture(PlayerAt, _ => soldier = Soldier(new Vector3(20, 0, 0)));
        var cd = DamageOf(soldier);
        Explosion.Blast(soldier.transform.position, 5f, 40f, 1f, null, null);
        // The body capsule and the head zone are both on the enemy layer, yet 40 is taken once; a
        // hit per collider would leave 20 here.
        Assert.Equal(60f, cd.hitPoints, 3);
        // This blast lands at a ratio of 0.6, where a known attacker would cause a retarget. The
        // null attacker is what keeps damaged false.
        Explosion.Blast(soldier.transform.position, 5f, 40f, 1f, null, null);
        Assert.Equal(20f, cd.hitPoints, 3);
        Assert.False(AIOf(soldier).damaged);
        Assert.Equal(Vector3.Zero, cd.attackDir2);
        Assert.Equal(100f, f.Health.hitPoints); // far off: the player is untouched
    }

    /// <summary>
    /// What the struck object carries. None is a bare collider, for which only the returned value
    /// is checked.
    /// </summary>
    public enum Kind { Crate, Falling, Barrel, Mine, Lean, Player, Soldier, None }

    [Theory]
    [InlineData(Layers.Breakable, Kind.Crate, DamageRouter.Took.Thing)]
    [InlineData(Layers.Falling, Kind.Falling, DamageRouter.Took.Thing)]
    [InlineData(Layers.Explosive, Kind.Barrel, DamageRouter.Took.Thing)]
    [InlineData(Layers.Explosive, Kind.Mine, DamageRouter.Took.Thing)]
    [InlineData(Layers.Lean, Kind.Lean, DamageRouter.Took.Player)]
    [InlineData(Layers.Player, Kind.Player, DamageRouter.Took.Player)]
    [InlineData(Layers.Enemy, Kind.Soldier, DamageRouter.Took.Character)]
    [InlineData(Layers.Default, Kind.Crate, DamageRouter.Took.Nothing)]   // a crate off its layer takes no shot
    [InlineData(Layers.Scenery, Kind.None, DamageRouter.Took.Nothing)]
    public void A_hit_goes_to_what_its_layer_holds(int layer, Kind kind, DamageRouter.Took expected)
    {
        GameObject struck = null!;
        using var f = new SoldierFixture(PlayerAt, s =>
        {
            // Lean, Player and Soldier use objects the fixture has already set up with their own
            // layers, so the row's layer is not applied and the method returns early. The other
            // kinds are built below on the row's layer.
            switch (kind)
            {
                case Kind.Lean: struck = s.player.walker.leanObj!; return;
                case Kind.Player: struck = s.player.player; return;
                // The hit strikes the child collider, while the hit points are on the root, so the
                // router has to search upwards. The 25 passed in is taken as it is, leaving 75:
                // the head bonus is not added here.
                case Kind.Soldier: struck = Soldier(new Vector3(4, 0, 0)).transform.Find("Head Zone")!.gameObject; return;
            }
            struck = new GameObject("Thing") { layer = layer };
            struck.transform.position = new Vector3(-30, 1, 0);
            struck.AddComponent<BoxCollider>();
            switch (kind)
            {
                case Kind.Crate: struck.AddComponent<BreakableObject>(); break;
                case Kind.Falling: struck.AddComponent<FallingObject>(); break;
                case Kind.Barrel: struck.AddComponent<ExplosiveObject>(); break;
                case Kind.Mine: struck.AddComponent<MineExplosion>(); break;
            }
        });
        Vector3 from = new(3, 1, 3);
        Assert.Equal(expected, DamageRouter.Deal(struck, 25f, Vector3.Zero, from, null, false));
        switch (kind)
        {
            // A crate starts with 40 hit points, so 25 leaves 15. On the default layer it keeps
            // all 40 although the component is present.
            case Kind.Crate: Assert.Equal(expected == DamageRouter.Took.Thing ? 15f : 40f, struck.GetComponent<BreakableObject>()!.hitPoints); break;
            case Kind.Falling: Assert.True(struck.GetComponent<FallingObject>()!.falling); break;
            case Kind.Barrel: Assert.True(struck.GetComponent<ExplosiveObject>()!.exploded); break;
            case Kind.Mine: Assert.True(struck.GetComponent<MineExplosion>()!.exploded); break;
            case Kind.Lean or Kind.Player:
                Assert.Equal(75f, f.Health.hitPoints);
                Assert.Equal(from, f.Health.lastDamageFrom);
                break;
            case Kind.Soldier: Assert.Equal(75f, struck.GetComponentInParent<CharacterDamage>()!.hitPoints); break;
        }
    }
}
