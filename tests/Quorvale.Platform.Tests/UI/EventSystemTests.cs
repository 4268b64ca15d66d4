/*
 * Drives the UI event system frame by frame with scripted input and checks which menu methods the
 * buttons call. The constructor builds a host with one canvas and a Menu on it; the tests add
 * buttons, sliders or panels, set the mouse, keys or pad, and call host.Step so the events are
 * handled. Menu logs its calls in order, so one list comparison shows both which buttons fired and
 * which stayed silent. Several tests also read the static Input afterwards to see what the UI left
 * for the game.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.UI;

/// <summary>
/// The tests go through the static Input and EventSystem.current, so they must not run beside other
/// tests that build a host; the shared collection runs them in turn.
/// </summary>
[Collection("Engine")]
public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// Target of the buttons, which find these methods by name. The three signatures cover a string
    /// argument, an int argument and none.
    /// </summary>
    sealed class Menu : GameBehaviour
    {
        public readonly List<string> calls = new();
        public void Pick(string which) => calls.Add(which);
        public void Level(int n) => calls.Add("level " + n);
        public void Plain() => calls.Add("plain");
    }

    readonly ScriptedInput input = new();
    readonly GameHost host;
    Menu menu = null!;
    GameObject canvas = null!;

    public EventSystemTests()
    {
        host = new GameHost(new GameHostOptions { Input = input });
        // Build has to run the callback before it returns, since the tests use menu and canvas
        // straight away.
        host.Build(() =>
        {
            canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            menu = canvas.AddComponent<Menu>();
        });
    }

    public void Dispose() => host.Dispose();

    GameObject Node(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // The zero anchor is the parent's top-left corner, so pos counts right and down from
        // there. The tests reuse these numbers as mouse positions, which works because the canvas
        // scale is 1 here.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, pos, size);
        return go;
    }

    Button MakeButton(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = Node(parent, name, pos, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Spreads press and release over two frames; the button fires in the second, on the release.
    /// </summary>
    void Click(float x, float y)
    {
        input.SetMousePosition(x, y);
        input.Press(KeyCode.Mouse0);
        host.Step();
        input.Release(KeyCode.Mouse0);
        host.Step();
    }

    [Fact]
    public void A_click_reaches_only_the_topmost_active_interactable_button_with_its_argument()
    {
        // Below covers x 100 to 300 and y 100 to 160, Above x 150 to 350 and y 110 to 170. The
        // point (200, 130) lies in both, (120, 105) in Below alone.
        MakeButton(canvas, "Below", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Level), intArgument: 7);
        var above = MakeButton(canvas, "Above", new Vector2(150, 110), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "above");
        var elsewhere = MakeButton(canvas, "Plain", new Vector2(600, 400), new Vector2(100, 40)).OnClick(menu, nameof(Menu.Plain));

        Click(200, 130);                 // the later sibling is drawn over the earlier one
        Click(120, 105);                 // only the lower one is under this point
        Click(650, 420);
        Assert.Equal(["above", "level 7", "plain"], menu.calls);

        menu.calls.Clear();
        above.interactable = false;      // a disabled button still covers what lies beneath it
        Click(200, 130);
        // Once inactive, Above no longer covers anything, so this second click reaches Below and
        // gives the single level 7.
        above.gameObject.SetActive(false);
        Click(200, 130);
        elsewhere.enabled = false;
        Click(650, 420);
        Click(10, 10);                   // empty space
        Assert.Equal(["level 7"], menu.calls);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_is_on_top_whatever_its_creation_order()
    {
        GameObject top = null!;
        host.Build(() =>
        {
            top = new GameObject("Overlay");
            top.AddComponent<Canvas>().sortingOrder = 5;
        });
        MakeButton(top, "OverlayButton", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "overlay");
        MakeButton(canvas, "Base", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "base");
        Click(150, 120);
        // Both buttons fill the same rectangle, so sorting order alone decides. Moving from 5 to
        // -1 puts the overlay under the base canvas, and the next click must use the new order.
        top.GetComponent<Canvas>()!.sortingOrder = -1;
        Click(150, 120);
        Assert.Equal(["overlay", "base"], menu.calls);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_panel_on_top_blocks_clicks_only_when_it_is_a_raycast_target(bool blocks, int expectedClicks)
    {
        MakeButton(canvas, "Play", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Plain));
        // Added after Play and stretched over the canvas, the panel is drawn on top of the button.
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().raycastTarget = blocks;
        Click(150, 120);
        Assert.Equal(expectedClicks, menu.calls.Count);
    }

    [Fact]
    public void A_click_fires_on_release_over_the_button_it_began_on_and_is_hidden_from_the_game()
    {
        var b = MakeButton(canvas, "Play", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Plain));
        // A label over the button does not take the hit; the button still does.
        var label = Node(b.gameObject, "Label", Vector2.Zero, new Vector2(200, 60)).AddComponent<Text>();
        label.text = "Play";

        input.SetMousePosition(150, 120);
        input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.True(b.isPressed);
        Assert.Empty(menu.calls);                        // not on press
        Assert.False(Input.GetButtonDown("Fire"));       // a UI click is not a shot
        Assert.False(Input.GetMouseButton(0));
        input.SetMousePosition(500, 500);
        input.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Empty(menu.calls);                        // released elsewhere

        input.Press(KeyCode.Mouse0);                     // pressed elsewhere, released over it
        host.Step();
        input.SetMousePosition(150, 120);
        input.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Empty(menu.calls);

        // The cursor is still over the button from the step before. Both edges arrive together, so
        // a system that looked at the held state alone would miss this click.
        input.Tap(KeyCode.Mouse0);                       // down and up inside one frame
        host.Step(2);
        Assert.Equal(["plain"], menu.calls);
    }

    [Fact]
    public void Escape_presses_a_visible_shortcut_button_and_Enter_the_focused_or_default_one()
    {
        var back = MakeButton(canvas, "Back", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "back");
        back.shortcut = KeyCode.Escape;
        var play = MakeButton(canvas, "Play", new Vector2(100, 200), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "play");
        play.isDefault = true;
        MakeButton(canvas, "Shop", new Vector2(100, 300), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "shop");

        input.Tap(KeyCode.Escape);
        host.Step();
        Assert.False(Input.GetButtonDown("Pause"));      // the Back button took the key
        // Nothing has focus yet, so Return falls to the default button, Play.
        input.Tap(KeyCode.Return);
        host.Step();
        input.Tap(KeyCode.Tab);                          // focus: Back, then Play, then Shop
        host.Step();
        input.Tap(KeyCode.Tab);
        host.Step();
        input.Tap(KeyCode.Tab);
        host.Step();
        // Shop now has focus, which takes Return ahead of the default.
        input.Tap(KeyCode.Return);
        host.Step();
        Assert.Equal(["back", "play", "shop"], menu.calls);

        back.gameObject.SetActive(false);                // hidden buttons take no shortcut
        input.Tap(KeyCode.Escape);
        host.Step();
        // With Back hidden, Escape is left for the game and reads as Pause.
        Assert.True(Input.GetButtonDown("Pause"));
        Assert.Equal(3, menu.calls.Count);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_cursor_and_clamps_to_its_range()
    {
        var go = Node(canvas, "Volume", new Vector2(100, 100), new Vector2(200, 20));
        var s = go.AddComponent<Slider>();
        s.minValue = 10;
        s.maxValue = 20;
        var seen = new List<float>();
        s.onValueChanged += seen.Add;

        // The track runs from x 100 to 300, so 150 is 0.25 of the way and the value is 10 + 0.25 ×
        // 10 = 12.5.
        input.SetMousePosition(150, 110);                // a quarter along the track
        input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(12.5f, s.value, 3);
        input.SetMousePosition(900, 300);                // far past the end, off the slider: the drag holds on
        host.Step();
        Assert.Equal(20f, s.value);
        input.SetMousePosition(0, 110);
        host.Step();
        Assert.Equal(10f, s.value);
        input.Release(KeyCode.Mouse0);
        host.Step();
        input.SetMousePosition(250, 110);                // moving without the button does nothing
        host.Step();
        Assert.Equal(10f, s.value);
        // Three entries: the move made after the release raised no event.
        Assert.Equal([12.5f, 20f, 10f], seen);

        // Values set from code obey the range too: 99 is clamped to 20, and with wholeNumbers 14.6
        // rounds to 15.
        s.value = 99;
        Assert.Equal(20f, s.value);
        s.wholeNumbers = true;
        s.value = 14.6f;
        Assert.Equal(15f, s.value);
        s.interactable = false;
        input.SetMousePosition(110, 110);
        input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(15f, s.value);
    }

    [Fact]
    public void A_menu_frame_allocates_nothing_once_warm()
    {
        for (int i = 0; i < 12; i++)
        {
            var b = MakeButton(canvas, "B" + i, new Vector2(100, 40 + i * 50), new Vector2(200, 40)).OnClick(menu, nameof(Menu.Plain));
            Node(b.gameObject, "Label", Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>().text = "Level " + i;
        }
        Node(canvas, "Slider", new Vector2(400, 100), new Vector2(200, 20)).AddComponent<Slider>();
        // The first frames may allocate for layout and text caches and for compiling methods, so
        // they run before the count is taken.
        host.Step(5);
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The cursor goes from (150, 60) to (249, 555), over eleven of the buttons and the
            // 10-pixel gaps between them.
            input.SetMousePosition(150 + i, 60 + i * 5);    // hovering in and out of buttons
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_pointer_is_ignored_while_play_has_the_cursor_captured()
    {
        MakeButton(canvas, "Play", new Vector2(540, 330), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Plain));
        Input.cursorLocked = true;
        // (640, 360) is the middle of the button, so a missing call can be put down to the locked
        // cursor.
        Click(640, 360);
        Assert.Empty(menu.calls);
        Input.cursorLocked = false;
        Click(640, 360);
        Assert.Single(menu.calls);
    }

    [Fact]
    public void Arrows_and_the_pad_walk_a_menu_with_visible_focus_but_not_in_play()
    {
        var back = MakeButton(canvas, "Back", new Vector2(100, 100), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "back");
        back.shortcut = KeyCode.Escape;
        MakeButton(canvas, "Play", new Vector2(100, 200), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "play");
        MakeButton(canvas, "Shop", new Vector2(100, 300), new Vector2(200, 60)).OnClick(menu, nameof(Menu.Pick), "shop");
        var es = EventSystem.current!;

        // With no focus yet, the first press lands on the first button; the second moves on.
        input.Tap(KeyCode.DownArrow);                    // Back
        host.Step();
        input.Tap(KeyCode.DownArrow);                    // Play
        host.Step();
        Assert.True(es.showFocus);
        Assert.Equal("Play", es.focusedButton!.name);
        input.Tap(KeyCode.Return);
        host.Step();

        input.SetPadButton(GamepadButton.DpadDown, true); // Shop, then A presses it
        host.Step();
        input.SetPadButton(GamepadButton.DpadDown, false);
        input.SetPadButton(GamepadButton.South, true);
        host.Step();
        input.SetPadButton(GamepadButton.South, false);
        input.SetPadButton(GamepadButton.DpadUp, true);  // up wraps back to Play
        host.Step();
        input.SetPadButton(GamepadButton.DpadUp, false);
        Assert.Equal("Play", es.focusedButton!.name);
        // East acts as Escape: it presses Back through its shortcut although the focus is on Play.
        input.SetPadButton(GamepadButton.East, true);    // B goes back
        host.Step();
        input.SetPadButton(GamepadButton.East, false);
        host.Step();
        Assert.Equal(["play", "shop", "back"], menu.calls);

        // With the cursor captured the same key leaves the focus on Play and feeds the Vertical
        // axis instead.
        Input.cursorLocked = true;                       // in play the arrows walk
        input.Press(KeyCode.DownArrow);
        host.Step();
        Assert.Equal("Play", es.focusedButton!.name);
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        input.Release(KeyCode.DownArrow);
    }
}
