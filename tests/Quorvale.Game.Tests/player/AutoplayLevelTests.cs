// AutoplayLevelTests — the bot plays a level from its briefing to the complete panel through the input alone and wins it.
namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public sealed class AutoplayLevelTests
{
    // The first tank level and the last level: the hardest fight of an area and of the game.
    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    public void The_bot_wins_from_the_briefing(int level)
    {
        var r = AutoplayRun.Play(level);
        Assert.True(r.won, $"level {level} lost after {r.timeS:0} s with {r.kills} kills of {r.quota}");
        Assert.True(r.quota > 0);
        Assert.InRange(r.kills, r.quota, int.MaxValue);
        Assert.InRange(r.shots, r.kills, int.MaxValue);
        // The soldiers shoot back for real: a level this far in is not won unhurt.
        Assert.True(r.damage > 0f, "no damage taken");
    }
}
