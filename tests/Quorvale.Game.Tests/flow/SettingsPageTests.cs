/*
 * Drives the settings page as a player would, by button names and key taps, and checks what
 * reaches GameSettings, the input bindings, the sound, the camera and the HUD. Most tests start a
 * MenuFixture, open the menu and press SETTINGS; the last two start a mission and reach the page
 * from its pause panel. Values a session should start with go into the store before the menu or
 * level opens. Host steps stand between an input and its check where the effect needs a frame,
 * while settings clicked on the page are often checked with no step at all.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, because GameSettings and
/// the GameObject lookups are static and would mix two running hosts.
/// </summary>
[Collection("Engine")]
public class SettingsPageTests
{
    /// <summary>
    /// Tab buttons are found by name, so "Mouse" presses the button "Mouse Tab".
    /// </summary>
    static void Tab(MenuFixture f, string tab) => f.Press(tab + " Tab");

    [Fact]
    public void Every_setting_changed_on_the_page_is_kept_after_a_restart()
    {
        // A fresh folder name for each run keeps values stored by another run out of the second
        // session's checks.
        var folder = Path.Combine(Path.GetTempPath(), "quorvale-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new MenuFixture(StoredSettings.OpenFile(folder)))
            {
                // Set before the menu opens, because the page has no Raw Mouse Motion button where
                // the source cannot read raw motion, and the press below would have nothing to
                // hit.
                f.input.RawMouseMotionAvailable = true;
                f.OpenMenu();
                f.Press("SETTINGS");
                Tab(f, "Mouse");
                f.Press("Look Sensitivity +");
                f.Press("Zoom Sensitivity -");
                f.Press("Invert Y");
                f.Press("Raw Mouse Motion");
                Tab(f, "View");
                f.Press("Field Of View -");
                f.Press("Head Bob");
                f.Press("HUD Scale +");
                f.Press("House Promotions");
                Tab(f, "Audio");
                f.Press("Master Volume -");
                f.Press("Effects Volume -");
                f.Press("Music Volume +");
                f.Press("Interface Volume -");
                f.Press("Mute When Unfocused");
                Tab(f, "Video");
                f.Press("Window Mode +");
                f.Press("Vsync");
                f.Press("Frame Cap +");
                f.Press("Resolution Scale -");
                Tab(f, "Controls");
                f.Press("Aim Mode +");
                f.Press("Toggle Crouch");
                f.Press("Toggle Sprint");
                // The press starts a capture and the next key tapped becomes the binding. The tap
                // needs the host steps after it to be read before the page is closed.
                f.Press("Bind Reload");
                f.input.Tap(KeyCode.T);
                f.host.Step();
                f.host.Step();
                // Applied at once, before the page closes.
                Assert.True(f.host.Input.Bindings.invertMouseY);
                Assert.False(f.input.RawMouseMotion);
                f.Press("Close Settings");
                // The store is closed before the second session opens the same folder, so that
                // session works from what the first one left on disk.
                f.store.Dispose();
            }

            using var g = new MenuFixture(StoredSettings.OpenFile(folder));
            g.input.RawMouseMotionAvailable = true;
            g.OpenMenu();
            // The expected values are one press away from the defaults. Music, for example, reads
            // 70 here after one press up and 50 after one press down in the menu music test, so it
            // starts at 60 and moves by 10.
            Assert.Equal(0.30f, GameSettings.LookSensitivity, 3);
            Assert.Equal(0.9f, GameSettings.ZoomSensitivity, 3);
            Assert.True(GameSettings.InvertY);
            Assert.True(g.host.Input.Bindings.invertMouseY);
            Assert.False(GameSettings.RawMouse);
            Assert.False(g.input.RawMouseMotion);
            Assert.Equal(103f, GameSettings.Fov);
            Assert.False(GameSettings.HeadBob);
            Assert.Equal(1.05f, GameSettings.HudScale, 3);
            Assert.False(GameSettings.HouseAds);
            Assert.Equal(90, GameSettings.MasterVolume);
            Assert.Equal(90, GameSettings.EffectsVolume);
            Assert.Equal(70, GameSettings.MusicVolume);
            Assert.Equal(90, GameSettings.InterfaceVolume);
            Assert.False(GameSettings.MuteOnFocusLoss);
            Assert.Equal(WindowMode.Borderless, GameSettings.WindowMode);
            Assert.False(GameSettings.Vsync);
            Assert.Equal(30, GameSettings.FrameCap);
            Assert.Equal(0.75f, GameSettings.ResolutionScale, 3);
            Assert.Equal(Ironsights.ZoomMode.hold, GameSettings.AimMode);
            Assert.True(GameSettings.ToggleCrouch);
            Assert.True(GameSettings.ToggleSprint);
            // The captured key has to come back as Reload's first binding, which shows that
            // bindings are stored along with the plain settings.
            Assert.Equal(InputBinding.Key(KeyCode.T), g.host.Input.Bindings.FindAction("Reload")!.bindings[0]);
        }
        finally
        {
            // Deleting a missing folder throws, which would hide the real failure if the test
            // broke before anything was written.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_page_opens_over_the_main_page_and_back_returns_to_it()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("SETTINGS");
        // Without this check the last assertions could pass with the settings never having covered
        // the main page.
        Assert.False(f.Shown(UIManager.MainPage));
        // Escape closes the settings rather than reaching the main page's QUIT.
        f.input.Tap(KeyCode.Escape);
        f.host.Step();
        f.host.Step();
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(f.Shown(UIManager.QuitPage));
    }

    [Fact]
    public void Raw_mouse_motion_is_on_by_default_and_has_no_switch_where_the_source_cannot_read_it()
    {
        // Two sessions are compared: one whose source can read raw motion and which has nothing
        // stored, and one left without that ability and with the setting stored as off.
        using (var f = new MenuFixture())
        {
            f.input.RawMouseMotionAvailable = true;
            f.OpenMenu();
            f.Press("SETTINGS");
            Assert.True(GameSettings.RawMouse);
            Assert.True(f.input.RawMouseMotion);
            Assert.Equal("ON", GameObject.Find("Raw Mouse Motion")!.transform.FindDeep("Value")!.GetComponent<Platform.Text>()!.text);
        }
        using var g = new MenuFixture().Set(GameSettings.RawMouseKey, 0);
        g.OpenMenu();
        g.Press("SETTINGS");
        Assert.Null(GameObject.Find("Raw Mouse Motion"));
        // Where the switch is missing, the Mouse page has to explain it in a note that names
        // XInput2.
        Assert.Contains("XInput2", GameObject.Find("Mouse Page")!.transform.FindDeep("Note")!.GetComponent<Platform.Text>()!.text);
    }

    /// <summary>
    /// None of these is a positive finite number. NaN needs its own row because every ordering
    /// comparison with it is false, so a check such as "below the minimum" would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_bad_stored_look_sensitivity_reads_as_the_default(float stored)
    {
        using var f = new MenuFixture().Set("levels", 0);
        f.store.SetFloat(GameSettings.LookSensitivityKey, stored);
        f.OpenMenu();
        Assert.Equal(GameSettings.DefaultLookSensitivity, GameSettings.LookSensitivity);
    }

    /// <summary>
    /// An expected value below zero is a marker for DefaultFov; the others are compared as written.
    /// The rows also tell a fallback from a clamp: a stored resolution scale of 4 has to read 1,
    /// not the top of its range.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.FovKey, 30f, -1f)]
    [InlineData(GameSettings.FovKey, 140f, -1f)]
    [InlineData(GameSettings.ResolutionScaleKey, 4f, 1f)]
    [InlineData(GameSettings.HudScaleKey, 0f, 1f)]
    public void Out_of_range_stored_floats_fall_back_to_their_default(string key, float stored, float expected)
    {
        using var f = new MenuFixture();
        f.store.SetFloat(key, stored);
        f.OpenMenu();
        // The last arm takes any other key as the HUD scale, so a row with a new key needs an arm
        // of its own here.
        float read = key switch
        {
            GameSettings.FovKey => GameSettings.Fov,
            GameSettings.ResolutionScaleKey => GameSettings.ResolutionScale,
            _ => GameSettings.HudScale,
        };
        Assert.Equal(expected < 0f ? GameSettings.DefaultFov : expected, read);
    }

    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 250)]
    [InlineData(GameSettings.FrameCapKey, 75)]
    [InlineData(GameSettings.WindowModeKey, 7)]
    public void Out_of_range_stored_ints_fall_back_to_their_default(string key, int stored)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        // The default is read before the bad value is stored, so the test does not repeat the
        // numbers. The window mode is cast to int so that all three settings fit one variable.
        int before = key switch { GameSettings.MasterVolumeKey => GameSettings.MasterVolume, GameSettings.FrameCapKey => GameSettings.FrameCap, _ => (int)GameSettings.WindowMode };
        f.store.SetInt(key, stored);
        // This has to pick the same setting as the switch above, or the comparison means nothing.
        int after = key switch { GameSettings.MasterVolumeKey => GameSettings.MasterVolume, GameSettings.FrameCapKey => GameSettings.FrameCap, _ => (int)GameSettings.WindowMode };
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_key_taken_from_another_action_leaves_it_and_the_conflict_is_named()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("SETTINGS");
        Tab(f, "Controls");
        f.Press("Bind Reload");
        f.input.Tap(KeyCode.F);   // Use's key
        f.host.Step();
        f.host.Step();

        // The same bindings object is checked again after the reset below, so the reset must
        // change it in place and not swap in a new one.
        var b = f.host.Input.Bindings;
        Assert.Equal(InputBinding.Key(KeyCode.F), b.FindAction("Reload")!.bindings[0]);
        // The captured key replaces the old one instead of being added beside it.
        Assert.DoesNotContain(InputBinding.Key(KeyCode.R), b.FindAction("Reload")!.bindings);
        Assert.DoesNotContain(InputBinding.Key(KeyCode.F), b.FindAction("Use")!.bindings);
        var conflict = GameObject.Find("Conflict")!.GetComponent<Platform.Text>()!;
        // The note has to name the action that lost its key, here Use, not the one that gained it.
        Assert.Contains("Use", conflict.text);

        f.Press("Reset Controls");
        Assert.Equal(InputBinding.Key(KeyCode.R), b.FindAction("Reload")!.bindings[0]);
        Assert.Contains(InputBinding.Key(KeyCode.F), b.FindAction("Use")!.bindings);
    }

    [Fact]
    public void The_default_look_turns_a_full_circle_in_about_thirty_centimetres_at_800_dpi()
    {
        var look = new SmoothMouseLook();
        var bindings = new InputBindings();
        // Fresh objects are used, so this measures the default values of their fields with no host
        // or store involved.
        float degreesPerPixel = bindings.mouseSensitivity * look.sensitivity * GameSettings.DefaultLookSensitivity;
        // 360 over degrees per pixel gives the pixels of a full turn, 800 turns them into inches
        // and 2.54 into centimetres, taking one pixel per mouse count. Thirty centimetres is about
        // 9449 pixels, or 0.038 degrees per pixel.
        float cm = 360f / degreesPerPixel / 800f * 2.54f;
        Assert.InRange(cm, 25f, 35f);
    }

    [Fact]
    public void The_menu_music_loops_at_the_music_volume_and_follows_the_page()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var music = GameObject.Find("Menu Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying && music.loop);
        // The setting is a percentage while the source takes 0 to 1.
        Assert.Equal(GameSettings.MusicVolume / 100f, music.volume, 3);
        f.Press("SETTINGS");
        f.Press("Audio Tab");
        f.Press("Music Volume -");
        f.host.Step();
        Assert.Equal(0.5f, music.volume, 3);
    }

    [Fact]
    public void Effects_play_at_the_effects_volume_under_master_and_follow_the_page_while_playing()
    {
        using var f = new MenuFixture();
        f.Set(GameSettings.MasterVolumeKey, 50).Set(GameSettings.EffectsVolumeKey, 80);
        f.OpenMenu();
        var shot = new GameObject("Shot").AddComponent<AudioSource>();
        shot.clip = new AudioClip("shot", 1000, new short[10000]);
        // Looping keeps the voice alive until the second measurement, after the settings page has
        // been opened and used.
        shot.loop = true;
        shot.Play();
        f.host.Step();
        var backend = (NullAudioBackend)f.host.Audio;
        // The backend holds the master volume apart from the voices, so what is heard is their
        // product. Single also fails the test if the clip has no voice or more than one.
        float Heard(string clip) => backend.Voices.Values.Single(v => v.clip == clip).volume * backend.MasterVolume;
        Assert.Equal(0.8f * 0.5f, Heard("shot"), 3);
        // Music answers to its own setting, not the effects one.
        Assert.Equal(GameSettings.MusicVolume / 100f * 0.5f, Heard("menu-music"), 3);

        f.Press("SETTINGS");
        f.Press("Audio Tab");
        f.Press("Effects Volume -");
        f.host.Step();
        // One press takes effects from 80 to 70, so the voice already playing drops from 0.40 to
        // 0.35 without being started again.
        Assert.Equal(0.7f * 0.5f, Heard("shot"), 3);
        Assert.Equal(GameSettings.MusicVolume / 100f * 0.5f, Heard("menu-music"), 3);
    }

    [Fact]
    public void Settings_opened_from_the_pause_panel_close_back_to_it_and_apply_in_play()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        f.CloseBriefing();
        // Lets the intro shot finish before the game is paused.
        f.host.RunFor(4f);
        gm.Pause();
        f.host.Step();
        var pause = gm.panels[1]!;
        f.ButtonOn(pause, "SETTINGS Button").Click();
        f.host.Step();
        var settings = GameObject.FindObjectOfType<SettingsView>()!;
        Assert.True(settings.isOpen);

        settings.ShowTab("View");
        var sights = GameObject.FindObjectOfType<Ironsights>()!;
        // Today's view is the default.
        Assert.Equal(GameSettings.TodayVerticalFov, sights.defaultFov, 3);
        var fovDown = GameObject.Find("Field Of View -")!.GetComponent<Button>()!;
        fovDown.Click();
        Assert.Equal(103f, GameSettings.Fov);
        // The setting passes through VerticalFov before it reaches the sights, and sprinting adds
        // a fixed extra to the result. No step follows the click, so the change has to apply at
        // once.
        Assert.Equal(GameSettings.VerticalFov(103f), sights.defaultFov, 3);
        Assert.Equal(GameSettings.VerticalFov(103f) + GameSettings.SprintFovExtra, sights.sprintFov, 3);

        f.input.Tap(KeyCode.Escape);
        f.host.Step();
        f.host.Step();
        Assert.False(settings.isOpen);
        // One Escape may close only the settings; if it also reached the pause panel, play would
        // resume.
        Assert.True(gm.IsPaused);
    }

    [Fact]
    public void The_hud_scale_grows_the_corner_boxes_in_their_corners_and_follows_the_page_live()
    {
        var window = new System.Numerics.Vector2(1280, 720);
        using var f = new MissionFixture();
        // Stored before the level starts, so the HUD is first measured at the larger scale.
        f.store.SetFloat(GameSettings.HudScaleKey, 1.25f);
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(1f);
        var hud = gm.panels[0]!.transform;
        // The rectangle is worked out again at each call, so a value kept from before a change,
        // like the crosshair's below, can be compared with a new one.
        UiRect Drawn(string name) => UiLayout.ScreenRect(hud.FindDeep(name)!, window);

        // Designed at 330×86, 24 px in from the bottom left; the margin stays while the box grows.
        var health = Drawn("Health");
        Assert.Equal(330f * 1.25f, health.width, 2);
        Assert.Equal(86f * 1.25f, health.height, 2);
        Assert.Equal(24f, health.x, 2);
        Assert.Equal(720f - 24f, health.yMax, 2);
        var medic = Drawn("Medic Button");
        // The medic button hangs from the right edge: its right side stays at 1256 while its width
        // grows from 120 to 150.
        Assert.Equal(1280f - 24f, medic.xMax, 2);
        Assert.Equal(120f * 1.25f, medic.width, 2);
        // The crosshair keeps its true size at any HUD scale.
        var cross = Drawn("Crosshair");
        Assert.Equal(640f, cross.center.X, 2);

        gm.Pause();
        f.host.Step();
        f.ButtonOn(gm.panels[1]!, "SETTINGS Button").Click();
        f.host.Step();
        GameObject.FindObjectOfType<SettingsView>()!.ShowTab("View");
        var down = GameObject.Find("HUD Scale -")!.GetComponent<Button>()!;
        // Five steps of 0.05 bring 1.25 back to 1.
        for (int i = 0; i < 5; i++) down.Click();
        Assert.Equal(1f, GameSettings.HudScale, 3);
        health = Drawn("Health");
        Assert.Equal(330f, health.width, 2);
        Assert.Equal(720f - 24f, health.yMax, 2);
        // The first width was taken at scale 1.25 and this one at 1, so equal widths show that the
        // crosshair ignores the setting.
        Assert.Equal(cross.width, Drawn("Crosshair").width, 2);
    }
}
