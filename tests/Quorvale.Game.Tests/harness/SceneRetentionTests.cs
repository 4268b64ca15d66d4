using System.Runtime.CompilerServices;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Harness;

/// <summary>Statics and pools outlive a level; none of them may keep a finished level's objects in memory.</summary>
[Collection("Engine")]
public class SceneRetentionTests
{
    [Fact]
    public void A_finished_level_is_collected_once_another_has_been_played()
    {
        using var game = new HeadlessGame(seed: 2, prepare: s => s.SetInt(StoredKeys.Levels, MissionAreas.LevelCount));
        // The tank level: its gun, shells, bursts and soldiers all leave something in the game's statics or pools.
        var tankLevel = PlayAWhile(game, 5);
        PlayAWhile(game, 1);
        game.host.LoadScene("UIScene");
        game.host.Step();

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(tankLevel.IsAlive, "level 5 is still held after levels 1 and the menu");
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
