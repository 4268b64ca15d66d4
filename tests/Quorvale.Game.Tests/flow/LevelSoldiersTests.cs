/*
 * Checks the soldiers in the embedded mission files as plain data, without starting a scene. The
 * files are loaded once and flattened by Levels into one run of numbered levels, in mission order,
 * which the tests use to compare quotas, spawners and skill from level to level.
 */
using System.Numerics;
using Quorvale.Game.Levels;

namespace Quorvale.Game.Tests.Flow;

public class LevelSoldiersTests
{
    static readonly MissionLevelFile[] Files = new[] { "Mission1", "Mission2", "Mission3", "Mission4" }.Select(MissionLevelFile.LoadEmbedded).ToArray();

    /// <summary>
    /// File index a and level index i give the number: a = 1 and i = 3 make level 9.
    /// </summary>
    static IEnumerable<(int number, MissionLevelFile.LevelData level)> Levels() =>
        Files.SelectMany((f, a) => f.levels.Select((l, i) => (a * 5 + i + 1, l)));

    [Fact]
    public void Every_level_holds_its_quota_plus_two_and_can_be_won()
    {
        foreach (var (n, l) in Levels())
        {
            // The two extra soldiers leave the quota within reach even if a couple are never
            // found.
            Assert.True(l.SureSoldiers >= l.kills + 2, $"level {n}: {l.SureSoldiers} sure soldiers for a quota of {l.kills}");
            Assert.All(l.enemies, e => Assert.False(e.hunt));
        }
    }

    [Fact]
    public void Hunters_from_level_six_and_a_spawner_in_every_area()
    {
        foreach (var (n, l) in Levels().Where(x => x.number >= 6))
            Assert.True(l.spawners.Any(s => s.hunt), $"level {n} has no hunters");
        Assert.All(Files, f => Assert.Contains(f.levels, l => l.spawners.Count > 0));
    }

    [Fact]
    public void Soldiers_grow_harder_with_the_level_number()
    {
        var skills = Levels().Select(x => x.level.skill).ToArray();
        // Each level is compared with the one before, also across missions. Equal values pass, so
        // the checks after the loop demand a real rise from first to last.
        for (int i = 1; i < skills.Length; i++)
        {
            Assert.True(skills[i].damage >= skills[i - 1].damage);
            Assert.True(skills[i].burstShots >= skills[i - 1].burstShots);
            Assert.True(skills[i].attackRange >= skills[i - 1].attackRange);
            Assert.True(skills[i].delayShootTime <= skills[i - 1].delayShootTime);
            Assert.True(skills[i].shotDuration <= skills[i - 1].shotDuration);
        }
        Assert.True(skills[^1].damage > 2 * skills[0].damage);
        Assert.True(Levels().Last().level.enemies.Count > Levels().First().level.enemies.Count);
    }

    [Fact]
    public void Level_one_is_a_fair_first_fight()
    {
        var l = Files[0].levels[0];
        Assert.True(l.kills >= 2);
        // Soldiers with a chance below 1 may not appear, so only the certain ones count towards
        // the quota.
        var sure = l.enemies.Where(e => e.chance >= 1f).ToList();
        Assert.True(sure.Count >= Math.Max(3, l.kills));
        Assert.All(sure, e => Assert.NotEqual(1, e.faction));
        // Posts and routes keep out of sight of the start while the briefing is read.
        Assert.All(l.enemies, e => Assert.True(Vector2.Distance(e.at, l.start) > l.skill.attackRange));
    }
}
