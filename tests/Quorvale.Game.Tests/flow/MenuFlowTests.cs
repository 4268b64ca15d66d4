/*
 * Drives the menu the way a player does and checks which page shows, which scene loads and when.
 * Most tests build a MenuFixture, open the menu and move on with Press, which fails if the button
 * is hidden or disabled and then runs a frame, so each step also proves that the previous page
 * really opened. Choosing a level sets UIManager.levelnum and shows the loading page, and the
 * mission scene follows after UIManager.LoadDelay of game time. GameManager.lvlcom carries the
 * news of a completed level back into the menu. Two tests register the full game instead of the
 * fixture's stub missions.
 */
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests need that, because levelnum
/// and lvlcom are static and a test running alongside would change them.
/// </summary>
[Collection("Engine")]
public class MenuFlowTests
{
    /// <summary>
    /// Expects the main page to be showing and ends on the page of the area that holds the level.
    /// Level buttons stay locked until their page is shown, so a test cannot press one without this
    /// walk.
    /// </summary>
    static void OpenLevelPage(MenuFixture f, int level)
    {
        f.Press("PLAY");
        f.Press("Next");
        f.Press(MissionAreas.ForLevel(level).title);
    }

    /// <summary>
    /// Each pair of rows is the first and last level of an area of five, so a boundary that is off
    /// by one fails: 5 belongs to Mission1 and 6 to Mission2.
    /// </summary>
    [Theory]
    [InlineData(1, "Mission1")]
    [InlineData(5, "Mission1")]
    [InlineData(6, "Mission2")]
    [InlineData(10, "Mission2")]
    [InlineData(11, "Mission3")]
    [InlineData(15, "Mission3")]
    [InlineData(16, "Mission4")]
    [InlineData(20, "Mission4")]
    public void A_level_button_loads_the_mission_scene_holding_that_level(int level, string scene)
    {
        // 19 cleared levels open everything up to level 20. With fewer, Press would stop at the
        // locked button of the last row.
        using var f = new MenuFixture().Set("levels", 19);
        f.OpenMenu();
        OpenLevelPage(f, level);
        f.Press("Level " + level);

        // The number is already set one frame after the click, while the menu is still the active
        // scene, so the mission can read it once it loads.
        Assert.Equal(level, UIManager.levelnum);
        f.host.RunFor(UIManager.LoadDelay + 0.1f);
        Assert.Equal(scene, f.host.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, "Mission1")]   // the mission controller then sets up no level
    [InlineData(-3, "Mission1")]
    [InlineData(21, "UIScene")]   // nothing holds it: the loading page stays
    public void Level_numbers_outside_the_campaign(int level, string scene)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        // Called directly, since no level button carries these numbers.
        f.ui.level(level);
        f.host.RunFor(UIManager.LoadDelay + 0.5f);
        Assert.Equal(scene, f.host.ActiveSceneName);
        if (scene == "UIScene") Assert.True(f.Shown(UIManager.LoadingPage));
    }

    [Fact]
    public void The_loading_page_covers_five_seconds_of_game_time_before_the_mission_loads()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        OpenLevelPage(f, 1);
        f.Press("Level 1");

        Assert.True(f.Shown(UIManager.LoadingPage));
        // The four area pages have consecutive indices starting at FirstLevelPage.
        for (int p = UIManager.FirstLevelPage; p < UIManager.FirstLevelPage + 4; p++) Assert.False(f.Shown(p));
        Assert.False(f.Shown(UIManager.SidePanel));
        Assert.False(f.Shown(UIManager.LinksPanel));
        Assert.Equal("JUNGLE", f.ui.LoadingTitle!.text);

        // Stops just short of the five seconds. An even fill would stand near 4.8 / 5 = 0.96 here,
        // hence the range for the bar.
        f.host.RunFor(4.8f);
        Assert.Equal("UIScene", f.host.ActiveSceneName);
        Assert.InRange(f.ui.LoadingBar!.fillAmount, 0.9f, 1f);

        // Frozen game time holds the load back however long it lasts.
        f.host.Time.timeScale = 0f;
        f.host.RunFor(20f);
        Assert.Equal("UIScene", f.host.ActiveSceneName);

        f.host.Time.timeScale = 1f;
        // 4.8 + 0.3 passes five seconds only if the time before the freeze still counts. A
        // countdown that restarted would leave the menu active.
        f.host.RunFor(0.3f);
        Assert.Equal("Mission1", f.host.ActiveSceneName);
        Assert.Equal(1f, f.host.Time.timeScale);
    }

    [Fact]
    public void The_menu_starts_at_full_speed_whatever_the_level_left_behind()
    {
        using var f = new MenuFixture();
        // A level can end with game time frozen. If the menu kept that, the loading page, which
        // counts game time, would never finish.
        f.host.Time.timeScale = 0f;
        f.OpenMenu();
        Assert.Equal(1f, f.host.Time.timeScale);
    }

    [Fact]
    public void Returning_from_a_completed_level_opens_mission_selection_once()
    {
        using var f = new MenuFixture();
        // Set after the fixture is built, because its constructor clears this flag.
        GameManager.lvlcom = true;
        f.OpenMenu();
        // The menu clears the flag as it uses it. Left set, it would send the second visit below
        // to mission selection as well.
        Assert.False(GameManager.lvlcom);
        Assert.True(f.Shown(UIManager.MissionPage));
        Assert.False(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.ShopPage));
        Assert.False(f.Shown(UIManager.LinksPanel));

        // The next visit, after Home, starts at the main page again.
        f.OpenMenu();
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.MissionPage));
    }

    [Fact]
    public void A_completed_level_comes_back_to_mission_selection_in_the_whole_game()
    {
        var store = StoredSettings.InMemory();
        // Uses the game's own scene registration, so Mission1 is the real scene and not a stub.
        // Without the fixture nobody resets the statics, which is why lvlcom is cleared by hand
        // before the menu loads.
        using var host = new GameHost(new GameHostOptions { Settings = store, Seed = 1 });
        QuorvaleGame.Register(host);
        GameManager.lvlcom = false;
        host.LoadScene("UIScene");
        host.Step();
        GameObject.FindObjectOfType<UIManager>()!.level(1);
        // The limit of 6 seconds leaves room beyond the five-second loading page. RunUntil returns
        // false if the scene never arrives.
        Assert.True(host.RunUntil(() => host.ActiveSceneName == "Mission1", 6f));
        host.Step(5);

        // The level's completion hands the menu its signal; the menu reopens on mission selection.
        GameManager.lvlcom = true;
        host.LoadScene("UIScene");
        host.Step();
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        Assert.True(ui.IsPageActive(UIManager.MissionPage));
        Assert.False(ui.IsPageActive(UIManager.MainPage));
        Assert.False(GameManager.lvlcom);
    }

    [Fact]
    public void Pages_follow_the_navigation_graph()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("PLAY");
        Assert.True(f.Shown(UIManager.ShopPage));
        Assert.False(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.LinksPanel));

        f.Press("Next");
        Assert.True(f.Shown(UIManager.MissionPage));
        Assert.False(f.Shown(UIManager.ShopPage)); // replaced, not left open beneath

        f.Press("<  ARMOURY");
        Assert.True(f.Shown(UIManager.ShopPage));
        Assert.False(f.Shown(UIManager.MissionPage));

        f.Press("Next");
        // The second area, so its page is one past FirstLevelPage.
        f.Press("RADAR HILLS");
        Assert.True(f.Shown(UIManager.FirstLevelPage + 1));
        Assert.False(f.Shown(UIManager.MissionPage));

        f.Press("<  MISSIONS");
        Assert.True(f.Shown(UIManager.MissionPage));
        Assert.False(f.Shown(UIManager.FirstLevelPage + 1));

        f.Press("MAIN MENU");
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.True(f.Shown(UIManager.SidePanel));
        Assert.True(f.Shown(UIManager.LinksPanel));
        Assert.False(f.Shown(UIManager.MissionPage));

        // ARMOURY reaches the same shop page as PLAY, and Back leads from there to the main page.
        f.Press("ARMOURY");
        Assert.True(f.Shown(UIManager.ShopPage));
        Assert.False(f.Shown(UIManager.SidePanel));
        f.Press("Back");
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.ShopPage));
    }

    [Fact]
    public void Quit_asks_first_and_only_yes_ends_the_program()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("QUIT");
        Assert.True(f.Shown(UIManager.QuitPage));
        Assert.False(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.SidePanel));
        Assert.False(f.host.QuitRequested);

        f.Press("STAY");
        Assert.False(f.Shown(UIManager.QuitPage));
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.True(f.Shown(UIManager.SidePanel));
        Assert.False(f.host.QuitRequested);

        f.Press("QUIT");
        // Clicked without the extra frame that Press runs, so the click itself has to raise the
        // quit request.
        f.ButtonNamed("QUIT GAME").Click();
        Assert.True(f.host.QuitRequested);
    }

    [Fact]
    public void Escape_steps_back_through_the_pages_and_asks_before_quitting()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("PLAY");
        f.Press("Next");
        f.Press("DESERT OIL FIELD");
        // Two frames pass for each tap. If one tap were handled in both, the menu would step back
        // two pages and the next check would fail.
        void Escape()
        {
            f.input.Tap(KeyCode.Escape);
            f.host.Step(2);
        }

        Escape();
        Assert.True(f.Shown(UIManager.MissionPage));
        Escape();
        Assert.True(f.Shown(UIManager.ShopPage));
        Escape();
        Assert.True(f.Shown(UIManager.MainPage));
        // With no page left to go back to, Escape opens the quit question, and a second Escape
        // answers it like STAY.
        Escape();
        Assert.True(f.Shown(UIManager.QuitPage));
        Escape();
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.QuitPage));
        Assert.False(f.host.QuitRequested);
    }

    [Fact]
    public void A_mouse_click_on_play_opens_the_shop_with_a_free_cursor()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        Assert.False(f.host.Input.cursorLocked);
        var c = EventSystem.current!.layout;
        f.host.Step();
        UiRect? rect = null;
        // Finds where PLAY lies on screen from the event system's layout, so the click goes
        // through pointer hit testing. Press would call the button directly and skip that.
        foreach (var it in c.Items)
            if (it.component is Image img && img.gameObject.name == "PLAY") rect = it.rect;
        Assert.NotNull(rect);
        f.input.SetMousePosition(rect.Value.center.X, rect.Value.center.Y);
        // Press and release fall in separate frames, so the pointer handling sees both the button
        // going down and it coming up.
        f.input.Press(KeyCode.Mouse0);
        f.host.Step();
        f.input.Release(KeyCode.Mouse0);
        f.host.Step();
        Assert.True(f.Shown(UIManager.ShopPage));
        Assert.False(f.Shown(UIManager.MainPage));
    }

    /// <summary>
    /// Each handler takes a string, and one it does not know must leave page, store, quit request
    /// and opened links as they were. Mission5 is one past the last area.
    /// </summary>
    [Fact]
    public void Unknown_button_values_do_nothing()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.ui.Menubtnz("rateUs");
        f.ui.Menubtnz("Quit");
        f.ui.Back("elsewhere");
        f.ui.Mission("Mission5");
        f.ui.sound("loud");
        f.host.Step();
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.QuitPage));
        Assert.False(f.host.QuitRequested);
        // 0 means that the key is still unset: neither the menu's start nor the unknown value
        // stored a sound setting.
        Assert.Equal(0, f.store.GetInt("sound"));
        Assert.Empty(f.host.Services.OpenedUrls);
    }

    [Fact]
    public void The_title_screen_moves_on_to_the_menu()
    {
        using var f = new MenuFixture();
        // Index 0 is the title, because the fixture registers Startup first.
        f.host.LoadScene(0);
        f.host.RunFor(1f);
        Assert.Equal("Startup", f.host.ActiveSceneName);
        // 1 + 2.2 seconds in total: the title must still show after the first second and be gone
        // by 3.2.
        f.host.RunFor(2.2f);
        Assert.Equal("UIScene", f.host.ActiveSceneName);

        f.host.LoadScene("Startup");
        // Half a second is well before the title leaves by itself, since it was still there after
        // a full second above. The change of scene must therefore come from the key.
        f.host.RunFor(0.5f);
        f.input.Tap(KeyCode.Return);
        f.host.Step(2);
        Assert.Equal("UIScene", f.host.ActiveSceneName);

        // A pad player skips it too.
        f.host.LoadScene("Startup");
        f.host.RunFor(0.5f);
        f.input.SetPadButton(GamepadButton.South, true);
        f.host.Step(2);
        f.input.SetPadButton(GamepadButton.South, false);
        Assert.Equal("UIScene", f.host.ActiveSceneName);
    }

    /// <summary>
    /// Registration order gives the scene indices, so loading scene 0 starts the game at the title.
    /// </summary>
    [Fact]
    public void The_game_registers_the_title_first_and_the_menu_second()
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory() });
        QuorvaleGame.Register(host);
        Assert.Equal("Startup", host.SceneName(0));
        Assert.Equal("UIScene", host.SceneName(1));
    }
}
