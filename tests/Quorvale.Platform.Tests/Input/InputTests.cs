/*
 * Drives the static Input facade from scripted devices and checks what game code would read from
 * it. A test changes the ScriptedInput, steps the host so that the frame takes the change up, and
 * then reads buttons or axes; reading without a step in between would show the previous frame.
 * Bindings are kept in an in-memory store that outlives a host, which lets one test replace the
 * host and check what was saved. The remaining tests check how binding text is parsed, formatted
 * and shown.
 */
using Quorvale.Platform;

// Not ".Input": that namespace would hide the Input facade from every test.
namespace Quorvale.Platform.Tests.InputLayer;


[Collection("Engine")]
public sealed class InputTests : IDisposable
{
    readonly ScriptedInput input = new();
    /// <summary>
    /// Shared by each host the test makes, so bindings written under one can be read by the next.
    /// </summary>
    readonly StoredSettings store = StoredSettings.InMemory();
    /// <summary>
    /// Not readonly, because the rebind test replaces it; Dispose then closes whichever host is
    /// current.
    /// </summary>
    GameHost host;

    public InputTests() => host = new GameHost(new GameHostOptions { Input = input, Settings = store });

    public void Dispose() => host.Dispose();

    (bool held, bool down, bool up) Frame(string action)
    {
        // The step comes first, so one call is exactly one frame and the three readings belong
        // together.
        host.Step();
        return (Input.GetButton(action), Input.GetButtonDown(action), Input.GetButtonUp(action));
    }

    [Theory]
    [InlineData("Fire", KeyCode.Mouse0)]
    [InlineData("Zoom", KeyCode.Mouse1)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Lean Right", KeyCode.E)]
    [InlineData("Weapon 9", KeyCode.Alpha9)]
    public void A_held_action_is_down_and_up_for_exactly_one_frame(string action, KeyCode key)
    {
        input.Press(key);
        Assert.Equal((true, true, false), Frame(action));
        Assert.Equal((true, false, false), Frame(action));
        input.Release(key);
        Assert.Equal((false, false, true), Frame(action));
        Assert.Equal((false, false, false), Frame(action));

        // Pressed and let go between two frames: still one down, then one up.
        input.Tap(key);
        // The key is already up again when the frame runs, yet the action must read as held for
        // that frame, with the release reported in the next.
        Assert.Equal((true, true, false), Frame(action));
        Assert.Equal((false, false, true), Frame(action));
        Assert.Equal((false, false, false), Frame(action));
    }

    [Fact]
    public void Taps_in_consecutive_frames_are_each_a_press()
    {
        int downs = 0;
        for (int i = 0; i < 3; i++)
        {
            input.Tap(KeyCode.R);
            host.Step();
            // No frame with the action released lies between the taps, so comparing held states
            // alone would give one press instead of three.
            if (Input.GetButtonDown("Reload")) downs++;
        }
        Assert.Equal(3, downs);
    }

    [Fact]
    public void Wheel_notches_and_pad_controls_drive_their_actions()
    {
        input.Scroll(1);
        host.Step();
        Assert.True(Input.GetButtonDown("Next Weapon"));
        Assert.False(Input.GetButtonDown("Previous Weapon"));
        // One notch reads as 0.1 on the axis besides pressing the action.
        Assert.Equal(0.1f, Input.GetAxis("Mouse ScrollWheel"), 4);
        input.Scroll(1);                                  // a second notch right after is a second press
        host.Step();
        Assert.True(Input.GetButtonDown("Next Weapon"));
        host.Step();
        Assert.False(Input.GetButton("Next Weapon"));

        // The trigger counts as pressed at 0.9 and as released at 0.2, so the switching point must
        // lie between the two.
        input.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        input.SetPadButton(GamepadButton.South, true);
        host.Step();
        Assert.True(Input.GetButtonDown("Fire"));
        Assert.True(Input.GetButtonDown("Jump"));
        input.SetAxis(GamepadAxis.RightTrigger, 0.2f);
        host.Step();
        Assert.True(Input.GetButtonUp("Fire"));
    }

    [Fact]
    public void Keyboard_axes_ease_in_snap_through_zero_and_fall_back_with_gravity()
    {
        const float dt = 0.05f;
        input.Press(KeyCode.D);
        host.Step(1, dt);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.15f, Input.GetAxis("Horizontal"), 4);  // sensitivity 3 per second
        // Eleven frames at 0.15 would make 1.65; the value must stop at exactly 1.
        host.Step(10, dt);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        input.Release(KeyCode.D);
        // Two frames of 0.15 fall from 1 to 0.7, while the raw axis drops to 0 at once.
        host.Step(2, dt);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.7f, Input.GetAxis("Horizontal"), 4);   // gravity 3 per second

        input.Press(KeyCode.LeftArrow);                       // the other way: through 0 at once
        host.Step(1, dt);
        // From 0.7 the value jumps to 0 and then eases by 0.15. Without the jump it would be 0.55.
        Assert.Equal(-0.15f, Input.GetAxis("Horizontal"), 4);
        input.Release(KeyCode.LeftArrow);
        // The fall back must stop at exactly 0 and not swing past it in the frames left over.
        host.Step(20, dt);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        // A stick reads directly, past its dead zone; up is positive on "Vertical".
        input.SetAxis(GamepadAxis.LeftY, -1f);
        host.Step(1, dt);
        // Full deflection after a single frame: the stick does not ease in as keys do.
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        input.SetAxis(GamepadAxis.LeftY, 0.1f);
        host.Step(1, dt);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_axes_are_the_raw_delta_times_sensitivity_with_up_positive()
    {
        input.MoveMouse(10, 5);
        host.Step();
        // A delta of 10 gives 1, so the default sensitivity is 0.1. The device counts downwards as
        // positive, hence -0.5 for a move of 5.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-0.5f, Input.GetAxis("Mouse Y"), 4);
        // A delta belongs to one frame; with no new movement the axis returns to 0.
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        Input.bindings.mouseSensitivity = 0.2f;
        Input.bindings.invertMouseY = true;
        input.MoveMouse(-10, 5);
        host.Step();
        // The raw reading is scaled by sensitivity too: -10 times 0.2 is -2.
        Assert.Equal(-2f, Input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(1f, Input.GetAxis("Mouse Y"), 4);

        // The jump to the window centre when play captures the cursor is not a turn.
        Input.cursorLocked = true;
        input.MoveMouse(300, 200);
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_rebind_takes_effect_at_once_and_survives_through_the_store()
    {
        Assert.True(Input.bindings.Rebind("Jump", KeyCode.J));
        input.Press(KeyCode.Space);
        host.Step();
        Assert.False(Input.GetButton("Jump"));
        input.Press(KeyCode.J);
        host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
        // Save has not been called yet, so Rebind itself writes the action to the store.
        Assert.Equal("J, Pad.South", store.GetString("bind.Jump"));   // the pad binding stays

        // Unlike Rebind, this replaces the whole list, pad binding included.
        Input.bindings.SetBindings("Fire", KeyCode.Mouse1, InputBinding.PadAxis(GamepadAxis.LeftTrigger), InputBinding.Wheel(false));
        Input.bindings.SetAxisKeys("Horizontal", [KeyCode.L], [KeyCode.K]);
        Input.bindings.mouseSensitivity = 0.25f;
        Input.bindings.Save();

        // The old host goes before the new one is made. The static facade then serves the new
        // host, whose bindings can only have come from the store.
        host.Dispose();
        host = new GameHost(new GameHostOptions { Input = input, Settings = store });
        var b = Input.bindings;
        Assert.Equal([InputBinding.Key(KeyCode.J), InputBinding.Pad(GamepadButton.South)], b.FindAction("Jump")!.bindings);
        Assert.Equal([InputBinding.Key(KeyCode.Mouse1), InputBinding.PadAxis(GamepadAxis.LeftTrigger), InputBinding.Wheel(false)], b.FindAction("Fire")!.bindings);
        Assert.Equal([InputBinding.Key(KeyCode.L)], b.FindAxis("Horizontal")!.positive);
        Assert.Equal(0.25f, b.mouseSensitivity);
        // Checks the untouched actions as well: after Save each one has an entry in the store.
        foreach (var a in b.Actions)
            Assert.Equal(InputBinding.Format(a.bindings), store.GetString("bind." + a.name));

        b.ResetToDefaults();
        Assert.Equal([InputBinding.Key(KeyCode.Mouse0), InputBinding.PadAxis(GamepadAxis.RightTrigger)], b.FindAction("Fire")!.bindings);
        // Going back to defaults removes the stored entry instead of writing the default into it.
        Assert.False(store.HasKey("bind.Fire"));
    }

    [Theory]
    [InlineData("Nope, R", "R")]          // a bad name is skipped
    [InlineData("Pad.Trigger+, 5", "R, Pad.West")] // nothing usable: the default stays
    [InlineData("", "")]                  // an empty list is a deliberate unbind
    [InlineData("Mouse0,Pad.LeftX-,Wheel.Up", "Mouse0, Pad.LeftX-, Wheel.Up")]
    public void Stored_bindings_are_read_leniently(string stored, string expected)
    {
        // Must be stored before the InputBindings is made, because that is when the text is read.
        // In the first case the readable R replaces the default list, so Pad.West is gone; in the
        // second neither part is a name and "R, Pad.West" remains.
        store.SetString("bind.Reload", stored);
        var b = new InputBindings(store);
        Assert.Equal(expected, InputBinding.Format(b.FindAction("Reload")!.bindings));
    }

    // The controls list shows what is printed on the key, not the stored token.
    [Theory]
    [InlineData("Mouse0, Pad.RightTrigger+", "Left Mouse, Pad Right Trigger")]
    [InlineData("Alpha1, Keypad7", "1, Num 7")]
    [InlineData("LeftShift, Pad.LeftStick", "Left Shift, Pad Left Stick")]
    [InlineData("Escape, Pad.Start", "Esc, Pad Start")]
    [InlineData("Space, Pad.South", "Space, Pad A")]
    [InlineData("Wheel.Down, Pad.DpadLeft", "Wheel Down, D-pad Left")]
    [InlineData("LeftBracket, Pad.LeftX-", "[, Pad Left X-")]
    [InlineData("F12, Mouse4", "F12, Mouse 5")]
    public void Bindings_read_for_a_player_by_their_printed_names(string stored, string shown)
    {
        // A null bad means that each part was understood. The list is then shown in printed names
        // and written back as the same tokens. Mouse4 shows as Mouse 5, as the tokens count from 0
        // and the shown names from 1.
        var list = InputBinding.ParseList(stored, out var bad);
        Assert.Null(bad);
        Assert.Equal(shown, InputBinding.FormatForDisplay(list));
        Assert.Equal(stored, InputBinding.Format(list));
    }

    [Fact]
    public void An_unknown_name_reads_as_nothing_and_is_logged_once()
    {
        host.Step();
        // The misspelt name is asked for twice, through two different calls, and must still leave
        // a single log line.
        Assert.False(Input.GetButton("Fier"));
        Assert.False(Input.GetButtonDown("Fier"));
        Assert.Equal(0f, Input.GetAxis("Mouse Z"));
        Assert.Equal(1, host.LogLines.Count(l => l.Contains("'Fier'")));
        Assert.Equal(1, host.LogLines.Count(l => l.Contains("'Mouse Z'")));
    }
}
