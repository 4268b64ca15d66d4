/*
 * Checks two guards around a running mission: the bounds that kill or hold back a player who
 * leaves the area, and the pause and mute when the window loses focus. The bounds tests enter play
 * through InPlay, move the player by hand and run the host until the watch component responds. The
 * focus tests bring the mission into a given state, take focus away through the scripted input and
 * compare panels, time scale and sound before and after. Both rely on MissionFixture to build the
 * mission and to clean up after it.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class WorldBoundsTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose of it, which is why each test puts it
    /// in a using variable at once.
    /// </summary>
    static (MissionFixture f, GameManager gm, WorldBounds watch) InPlay(int level = 1)
    {
        var f = new MissionFixture();
        var gm = f.Start(level);
        f.CloseBriefing();
        f.host.RunFor(0.5f);
        return (f, gm, gm.Player!.GetComponent<WorldBounds>()!);
    }

    /// <summary>
    /// Death shows in different places as it goes on: in health, in the static flag and then in the
    /// fail panel. Accepting any of them lets the waits stop at the first sign.
    /// </summary>
    static bool Dead(GameManager gm) => FPSPlayer.PD || gm.panels[2].activeSelf || gm.Player!.GetComponent<FPSPlayer>()!.hitPoints < 1f;

    [Theory]
    // 2 km out, level with the ground: no ground there, the fall ends it.
    [InlineData(2150f, 10f, 0f)]
    // 2 km out and far up: the countdown ends it before the fall does.
    [InlineData(-2150f, 400f, 2150f)]
    // Below the ground inside the area, as after falling through it.
    [InlineData(0f, -25f, 0f)]
    // In the band between the area and its wall, standing on the ground.
    [InlineData(154f, float.NaN, 0f)]
    public void A_player_out_of_the_area_is_dead_within_15_s(float x, float y, float z)
    {
        var (f, gm, watch) = InPlay();
        using var _ = f;
        var player = gm.Player!;
        var terrain = GameObject.FindObjectOfType<Terrain>()!;
        var at = new Vector3(x, 0f, z);
        // NaN asks for a spot standing on the terrain, whose height is known only once the mission
        // is loaded. The other rows give their height directly.
        at.Y = float.IsNaN(y) ? terrain.SampleHeight(at) + 1.2f : y;
        player.transform.position = at;

        bool dead = f.host.RunUntil(() => Dead(gm), 15f);

        // A death from any cause passes this line. The next assert narrows it to the countdown
        // having run out, with 0.05 s to spare for the size of a step, or to the body being near
        // or under the death height.
        Assert.True(dead);
        // The bounds did it, not a hit or a hard landing.
        Assert.True(watch.outsideFor >= WorldBounds.ReturnTime - 0.05f || player.transform.position.Y < watch.deathHeight + 1f,
            $"{watch.outsideFor} {player.transform.position}");
        // Dead is the end of it: the fail panel follows and no warning stays up.
        f.host.RunFor(2.5f);
        Assert.True(gm.panels[2].activeSelf);
        Assert.False(watch.warning!.activeSelf);
    }

    [Fact]
    public void Outside_the_warning_counts_down_and_coming_back_clears_it()
    {
        var (f, gm, watch) = InPlay();
        using var _ = f;
        var player = gm.Player!;
        var terrain = GameObject.FindObjectOfType<Terrain>()!;
        var band = new Vector3(154f, 0f, 0f);
        band.Y = terrain.SampleHeight(band) + 1.2f;
        player.transform.position = band;
        f.host.RunFor(3.2f);

        Assert.True(watch.warning!.activeInHierarchy);
        // A full time of about 10 s fits both halves of this test: 10 - 3.2 leaves 6.8, shown as
        // 7, and the second stay outside is survived for 8 s but not for 11.
        Assert.Equal("7", watch.countdown!.text);
        Assert.Contains(WorldBounds.WarningCaption, watch.warning.GetComponentsInChildren<Text>().Select(t => t.text));

        // Back inside for a while, out again: the player gets the full time again.
        // (Near the band, so the move is no long fall for the walker.)
        var inside = new Vector3(146f, 0f, 0f);
        inside.Y = terrain.SampleHeight(inside) + 1.2f;
        player.transform.position = inside;
        f.host.RunFor(1f);
        Assert.False(watch.warning.activeSelf);
        player.transform.position = band;
        // If the first 3.2 s still counted, this stay would reach 11.2 s in all and the player
        // would die during it. Being alive shows that the countdown started afresh.
        f.host.RunUntil(() => Dead(gm), 8f);
        Assert.False(Dead(gm), $"{watch.outsideFor} {player.transform.position} {f.host.Time.time}");
        Assert.True(f.host.RunUntil(() => Dead(gm), 3f));
    }

    [Fact]
    public void The_wall_beyond_the_area_stops_a_player_running_out()
    {
        var (f, gm, _) = InPlay();
        using var _f = f;
        var player = gm.Player!;
        var bounds = MissionScene.FileOf("Mission1").bounds;
        var terrain = GameObject.FindObjectOfType<Terrain>()!;
        var at = new Vector3(bounds.max.X - 2f, 0f, 0f);
        at.Y = terrain.SampleHeight(at) + 1.5f;
        player.transform.position = at;
        // The walker is turned off so that it cannot brake or steer the body. The wall alone has
        // to stop it.
        player.GetComponent<Quorvale.Game.Package.FPSRigidBodyWalker>()!.enabled = false;
        var body = player.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 90; i++)
        {
            // The push is renewed before each step, as contact with the wall takes the speed away.
            // Y is kept so that gravity still acts.
            body.velocity = new Vector3(8f, body.velocity.Y, 0f);
            f.host.Step();
        }
        // The body must get past the edge of the area, so the wall is not at the edge itself, and
        // must not get beyond the fence distance.
        Assert.InRange(player.transform.position.X, bounds.max.X, bounds.max.X + bounds.fence);
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own mission and disposes of
/// it.
/// </summary>
[Collection("Engine")]
public class FocusTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    void LoseFocus()
    {
        f.input.HasFocus = false;
        f.host.Step();
        f.host.Step();
    }

    [Fact]
    public void Losing_focus_in_play_pauses_and_mutes_with_its_own_gain()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(0.5f);
        // The stored setting and the volume get values of their own here, so the assert after the
        // loss can show that muting went through focusGain and left the player's choices alone.
        f.store.SetInt("sound", 3);
        AudioListener.volume = 0.8f;

        LoseFocus();

        Assert.True(gm.IsPaused);
        Assert.Equal(0f, AudioListener.focusGain);
        Assert.Equal((0.8f, false, 3), (AudioListener.volume, AudioListener.pause, f.store.GetInt("sound", 0)));

        // Back in the window: the sound returns, the game stays paused until the player resumes.
        f.input.HasFocus = true;
        f.host.Step();
        Assert.Equal(1f, AudioListener.focusGain);
        Assert.True(gm.IsPaused);
        gm.Resume();
        f.host.Step();
        Assert.True(gm.IsPlaying);
    }

    [Fact]
    public void Muting_on_focus_loss_can_be_switched_off()
    {
        f.Start(1);
        AudioListener.muteWhenUnfocused = false;
        LoseFocus();
        Assert.Equal(1f, AudioListener.focusGain);
    }

    [Theory]
    [InlineData("briefing")]
    [InlineData("paused")]
    [InlineData("failed")]
    [InlineData("complete")]
    public void Losing_focus_off_play_leaves_the_panels_as_they_are(string state)
    {
        var gm = f.Start(1);
        if (state != "briefing")
        {
            f.CloseBriefing();
            f.host.RunFor(0.5f);
        }
        // Each state is reached the way play reaches it: a call for the pause, and static flags
        // for failure and completion, with enough time afterwards for their panels to appear.
        switch (state)
        {
            case "paused": gm.Pause(); break;
            case "failed": FPSPlayer.PD = true; f.host.RunFor(2.5f); break;
            case "complete": Quorvale.Game.Damage.CharacterDamage.LC = true; f.host.RunFor(3.5f); break;
        }
        // Both panel lists go into one array, so a single comparison catches any panel that opened
        // or closed.
        bool[] before = [.. gm.panels.Select(p => p.activeSelf), .. gm.IntsPanel.Select(p => p.activeSelf)];
        float scale = f.host.Time.timeScale;

        LoseFocus();

        bool[] after = [.. gm.panels.Select(p => p.activeSelf), .. gm.IntsPanel.Select(p => p.activeSelf)];
        Assert.Equal(before, after);
        Assert.Equal(scale, f.host.Time.timeScale);
        // The sound is muted in these states too. Only the pause is limited to play.
        Assert.Equal(0f, AudioListener.focusGain);
    }
}
