// A damaged level file fails its level with a panel and a log line that name the fault; the menu stays usable.
using System.Text.RegularExpressions;
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class BrokenLevelFileTests
{
    static string Shipped(string scene) =>
        new StreamReader(typeof(MissionLevelFile).Assembly.GetManifestResourceStream("levels/" + scene + ".json")!).ReadToEnd();

    // The second level of Mission2 (level 7) asks for a kill count in words.
    static string Damaged()
    {
        int n = 0;
        return Regex.Replace(Shipped("Mission2"), "\"kills\": \\d+", m => ++n == 2 ? "\"kills\": \"many\"" : m.Value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_damaged_file_fails_its_level_with_a_panel_and_a_log_line_and_the_menu_goes_on(bool hostCatches, bool readAhead)
    {
        MissionScene.readFile = name => name == "Mission2" ? MissionLevelFile.Parse("Mission2.json", Damaged()) : MissionLevelFile.LoadEmbedded(name);
        MissionScene.ForgetFiles();
        // Read on a worker before the load, the fault still comes out where the level is built.
        if (readAhead) MissionScene.ReadAhead("Mission2");
        MissionFixture.ResetStatics();
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, CatchExceptions = hostCatches });
        try
        {
            QuorvaleGame.Register(host);
            QuorvaleGame.StartLevel(host, 7);
            host.Step();

            Assert.Equal("Mission2", host.ActiveSceneName);
            Assert.Null(GameObject.FindObjectOfType<GameManager>());
            var panel = GameObject.FindObjectOfType<BrokenLevelPanel>()!;
            Assert.NotNull(panel);
            string line = Assert.Single(host.LogLines, l => l.StartsWith("mission: ", StringComparison.Ordinal));
            Assert.Contains("level 7", line);
            Assert.Contains("Mission2.json", line);
            Assert.Contains("level 2:", line);
            Assert.Contains("'kills'", line);
            Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
            var shown = GameObject.Find("Broken Level Panel")!.transform.Find("Problem")!.GetComponent<Text>()!.text;
            Assert.Contains("Level 7", shown);
            Assert.Contains("kills", shown);
            Assert.False(Input.cursorLocked);

            panel.transform.FindDeep("Back Button")!.GetComponent<Button>()!.Click();
            host.Step();
            Assert.Equal("UIScene", host.ActiveSceneName);
            Assert.Equal(1f, Time.timeScale);

            // The menu still starts the levels whose files are sound.
            var ui = GameObject.FindObjectOfType<UIManager>()!;
            ui.level(1);
            Assert.True(host.RunUntil(() => host.ActiveSceneName == "Mission1", 10f));
            host.Step();
            Assert.NotNull(GameObject.FindObjectOfType<GameManager>());
        }
        finally
        {
            MissionScene.readFile = MissionLevelFile.LoadEmbedded;
            MissionScene.ForgetFiles();
            MissionFixture.ResetStatics();
        }
    }
}
