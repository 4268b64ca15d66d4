// MissionFixture — a host with the game's scenes and fresh game statics, for driving a mission end to end.
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Flow;

sealed class MissionFixture : IDisposable
{
    public readonly GameHost host;
    public readonly ScriptedInput input = new();
    public StoredSettings store => host.Settings;

    public MissionFixture()
    {
        ResetStatics();
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, CatchExceptions = false });
        QuorvaleGame.Register(host);
        // The menu scene is another part of the game; a stand-in is enough to see a mission leave for it.
        if (host.SceneIndex("UIScene") < 0) host.RegisterScene("UIScene", _ => { });
    }

    public static void ResetStatics()
    {
        UIManager.levelnum = 0;
        GameManager.lvlcom = false;
        GameManager.med = false;
        CharacterDamage.deathcount = 0;
        CharacterDamage.LC = false;
        CharacterDamage.killed = false;
        FPSPlayer.PD = false;
        WeaponBehavior.HeadShot = false;
        WeaponBehavior.BodyShot = false;
        LaunchOptions.Dev = false;
    }

    /// <summary>Starts a level as the menu would and runs its first frame (the controller's start).</summary>
    public GameManager Start(int level)
    {
        QuorvaleGame.StartLevel(host, level);
        host.Step();
        return GM;
    }

    public GameManager GM => GameObject.FindObjectOfType<GameManager>()!;

    /// <summary>Closes the briefing with its button, as the player does.</summary>
    public void CloseBriefing()
    {
        foreach (var p in GM.IntsPanel)
            if (p.activeSelf) { p.transform.FindDeep("Start Button")!.GetComponent<Button>()!.Click(); GM.EndIntro(); return; }
        GM.intsClose();
        GM.EndIntro();
    }

    public Button ButtonOn(GameObject panel, string name) => panel.transform.FindDeep(name)!.GetComponent<Button>()!;

    public void Dispose()
    {
        host.Dispose();
        host.Time.timeScale = 1f;
        ResetStatics();
    }
}
