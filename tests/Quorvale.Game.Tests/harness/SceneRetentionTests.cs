using System.Runtime.CompilerServices;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Harness;

/// <summary>Statics and pools outlive a level; none of them may keep a finished level's objects in memory.</summary>
[Collection("Engine")]
public class SceneRetentionTests
{
    [Fact]
    public void Finished_levels_are_collected_once_the_menu_is_up()
    {
        using var game = new HeadlessGame(seed: 2, prepare: s => s.SetInt(StoredKeys.Levels, MissionAreas.LevelCount));
        // The tank level: its gun, shells, bursts and soldiers all leave something in the game's statics or pools.
        var tankLevel = PlayAWhile(game, 5);
        var lastLevel = PlayAWhile(game, 1);
        game.host.LoadScene("UIScene");
        game.host.Step();

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(tankLevel.IsAlive, "level 5 is still held after level 1 and the menu");
        Assert.False(lastLevel.IsAlive, "level 1 is still held by the menu");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference PlayAWhile(HeadlessGame game, int level)
    {
        QuorvaleGame.StartLevel(game.host, level);
        game.host.Step();
        var gm = GameManager.instance!;
        gm.Player!.GetComponent<FPSPlayer>()!.godMode = true;
        gm.intsClose();
        gm.EndIntro();
        game.host.Step(300, 0.1f);
        return new WeakReference(gm);
    }
}
