/*
 * Puts the seeded monkey to work on a headless game and judges each run by the monkey's own
 * counters. Two tests run frames until a goal is met, or a frame cap runs out, and then require
 * zero exceptions and zero broken invariants. The last one plants a fault of each kind, which
 * shows that those zeros mean something.
 */
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Harness;

[Collection("Engine")]
public class MonkeyTests
{
    sealed class Thrower : GameBehaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    static HeadlessGame Game() => new(seed: 3, prepare: s => s.SetInt(StoredKeys.Levels, 15));

    [Fact]
    public void Random_input_through_the_menu_and_a_mission_breaks_no_invariant()
    {
        using var game = Game();
        var monkey = new Monkey(game, seed: 11);
        // The condition is tested before each frame, so reaching three scenes early still leaves
        // the run going until 1500 frames have passed.
        monkey.Run(6000, until: () => monkey.PlayerScenesVisited() >= 3 && monkey.frames >= 1500);

        Assert.True(monkey.exceptions == 0 && monkey.invariantFailures == 0, string.Join("\n", monkey.firstFailures));
        Assert.True(monkey.events >= Monkey.MinEventsPerFrame * monkey.frames);
        Assert.Contains("Startup", monkey.framesPerScene.Keys);
        Assert.Contains("UIScene", monkey.framesPerScene.Keys);
        Assert.True(monkey.PlayerScenesVisited() >= 3, "no mission reached: " + string.Join(", ", monkey.framesPerScene.Keys));
    }

    [Fact]
    public void A_quit_relaunches_on_the_same_store_and_progress_survives()
    {
        using var game = Game();
        var monkey = new Monkey(game, seed: 5);
        monkey.Run(20000, until: () => monkey.quits >= 1);

        Assert.True(monkey.quits >= 1, "the monkey never quit");
        // The first start counts as one launch. A frame that threw would also relaunch, without
        // adding a quit, and would break this equality.
        Assert.Equal(1 + monkey.quits, game.launches);
        Assert.True(game.store.GetInt(StoredKeys.Levels, 0) >= 15);
        Assert.True(monkey.exceptions == 0 && monkey.invariantFailures == 0, string.Join("\n", monkey.firstFailures));
    }

    [Fact]
    public void A_logged_exception_and_a_fallen_level_count_as_failures()
    {
        using var game = Game();
        var monkey = new Monkey(game, seed: 1);
        game.host.Build(() => new GameObject("Thrower").AddComponent<Thrower>());
        monkey.Frame();
        Assert.True(monkey.exceptions >= 1);

        // The monkey took 15 as its high mark when it was built and keeps it after a fall, so each
        // further check would count the same drop again. Hence the single frame before the count
        // is compared.
        game.store.SetInt(StoredKeys.Levels, 3);
        monkey.Frame();
        Assert.Equal(1, monkey.invariantFailures);
        Assert.Contains(monkey.firstFailures, f => f.Contains("levels fell from 15 to 3"));
    }
}
