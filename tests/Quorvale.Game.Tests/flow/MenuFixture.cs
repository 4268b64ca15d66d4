using Quorvale.Game.Flow;
using Quorvale.Game.Scenes;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>A host with the start-up and menu scenes and empty mission scenes, in the game's build order.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly GameHost host;
    public readonly StoredSettings store;
    public readonly ScriptedInput input = new();
    public readonly TestClipboard clipboard = new();
    public UIManager ui = null!;

    public sealed class TestClipboard : IClipboard
    {
        public string? text;
        public void SetText(string t) => text = t;
    }

    public MenuFixture(StoredSettings? settings = null)
    {
        UIManager.levelnum = 0;
        GameManager.lvlcom = false;
        store = settings ?? StoredSettings.InMemory();
        host = new GameHost(new GameHostOptions
        {
            Settings = store, Seed = 1, Input = input, CatchExceptions = false,
            Services = new PlatformServices { Clipboard = clipboard },
        });
        ServiceConfig.Shipped.AllowOn(host.Services);
        host.RegisterScene("Startup", StartupScene.Build);
        host.RegisterScene("UIScene", MenuScene.Build);
        foreach (var m in new[] { "Mission1", "Mission2", "Mission3", "Mission4" })
            host.RegisterScene(m, _ => new GameObject("Mission Stub"));
    }

    public MenuFixture Set(string key, int value)
    {
        store.SetInt(key, value);
        return this;
    }

    /// <summary>Loads the menu and runs its first frame.</summary>
    public UIManager OpenMenu()
    {
        host.LoadScene("UIScene");
        host.Step();
        ui = GameObject.FindObjectOfType<UIManager>()!;
        return ui;
    }

    public bool Shown(int page) => ui.Panels[page]!.activeSelf;

    /// <summary>The menu button with this label: the shown one when several pages carry it.</summary>
    public Button ButtonNamed(string name)
    {
        Button? any = null;
        foreach (var b in GameObject.Find("Canvas")!.GetComponentsInChildren<Button>(true))
        {
            if (b.name != name) continue;
            if (b.isActiveAndEnabled) return b;
            any ??= b;
        }
        return any ?? throw new InvalidOperationException("no button " + name);
    }

    /// <summary>Clicks a button as the player would, then lets a frame pass.</summary>
    public void Press(string name)
    {
        var b = ButtonNamed(name);
        Assert.True(b.isActiveAndEnabled && b.interactable, name + " cannot be pressed");
        b.Click();
        host.Step();
    }

    public Button LevelButton(int n) => ui.LevelsBtn[n - 1].GetComponent<Button>()!;

    /// <summary>Level numbers whose buttons can be pressed.</summary>
    public List<int> PressableLevels()
    {
        var l = new List<int>();
        for (int n = 1; n <= ui.LevelsBtn.Count; n++)
            if (LevelButton(n).interactable) l.Add(n);
        return l;
    }

    public void Dispose()
    {
        host.Dispose();
        UIManager.levelnum = 0;
        GameManager.lvlcom = false;
    }
}
