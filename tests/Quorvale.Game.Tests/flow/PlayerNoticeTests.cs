/*
 * Provokes a settings fault on a real directory and follows the notice that tells the player about
 * it. The file is either torn before the store opens it or made unwritable afterwards. The notice
 * must then appear in the menu, outlive scene loads and frozen time, and go for good after
 * PlayerNotice.ShowSeconds.
 */
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public sealed class PlayerNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each row, so each fault gets its own directory.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvale-notice-" + Guid.NewGuid().ToString("N"));
    GameHost? host;
    StoredSettings? store;

    public void Dispose()
    {
        // The host goes before the store it uses, and the directory last, when neither needs it.
        host?.Dispose();
        store?.Dispose();
        UIManager.levelnum = 0;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    public enum Fault { ResetAtOpen, WriteFailsInPlay }

    [Theory]
    [InlineData(Fault.ResetAtOpen, "was reset")]
    [InlineData(Fault.WriteFailsInPlay, "cannot be saved")]
    public void The_player_is_told_once_over_every_scene_and_the_line_goes_after_a_few_seconds(Fault fault, string says)
    {
        Directory.CreateDirectory(dir);
        if (fault == Fault.ResetAtOpen) File.WriteAllText(Path.Combine(dir, StoredSettings.FileName), "{ torn");
        store = StoredSettings.OpenFile(dir);
        // A directory under the settings file's name makes writing fail. It is created after
        // OpenFile, so the opening itself succeeds.
        if (fault == Fault.WriteFailsInPlay) Directory.CreateDirectory(Path.Combine(dir, StoredSettings.FileName));
        host = new GameHost(new GameHostOptions { Settings = store, CatchExceptions = false });
        QuorvaleGame.Register(host);
        host.LoadScene("UIScene");
        host.Step();
        // The menu stores its first-run values; the scene load writes them, or fails to.
        host.LoadScene("UIScene");
        host.Step(2);

        var notice = GameObject.FindObjectOfType<PlayerNotice>()!;
        Assert.Contains(says, notice.Showing);
        Assert.True(notice.panel!.activeInHierarchy);

        // Paused play and scene loads do not cut it short, nor bring it back.
        host.Time.timeScale = 0f;
        host.LoadScene("UIScene");
        host.Step();
        Assert.Same(notice, GameObject.FindObjectOfType<PlayerNotice>());
        Assert.Contains(says, notice.Showing);
        // Game time is still frozen, so the notice can only run out if it counts unscaled time.
        host.RunFor(PlayerNotice.ShowSeconds);
        Assert.Null(notice.Showing);
        Assert.False(notice.panel.activeInHierarchy);
        for (int i = 0; i < 3; i++)
        {
            host.LoadScene("UIScene");
            host.RunFor(2f);
            Assert.Null(notice.Showing);
        }
    }
}
