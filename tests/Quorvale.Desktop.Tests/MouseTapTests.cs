// MouseTapTests — clicks faster than a frame and raw motion, sent through the X server's test extension to a real window.
using System.Runtime.InteropServices;
using Quorvale.Platform;
using Raylib_cs;

namespace Quorvale.Desktop.Tests;

[Collection("Engine")]
public sealed class MouseTapTests
{
    [Theory]
    [InlineData(1, KeyCode.Mouse0)]
    [InlineData(3, KeyCode.Mouse1)]
    [InlineData(2, KeyCode.Mouse2)]
    [InlineData(8, KeyCode.Mouse3)]
    public void A_click_inside_one_frame_is_a_tap_and_a_held_one_is_not(int xButton, KeyCode key)
    {
        using var w = new TestWindow();
        var input = w.Input;
        Assert.True(input.RawMouseMotionAvailable, "XInput2 raw events should be there under Xvfb");

        // Press and release between two frames: raylib never sees the button down.
        w.Button(xButton, true);
        w.Button(xButton, false);
        Assert.True(w.FrameUntil(() => input.WasTapped(key)), "the click was lost");
        Assert.False(input.IsKeyDown(key));
        w.Frame();
        Assert.False(input.WasTapped(key));

        // A press raylib sees down is its own and no tap, before or after the release.
        w.Button(xButton, true);
        Assert.True(w.FrameUntil(() => input.IsKeyDown(key)), "raylib never saw the held button");
        w.Button(xButton, false);
        Assert.True(w.FrameUntil(() => !input.IsKeyDown(key)), "raylib never saw the release");
        w.Frame();
        Assert.False(input.WasTapped(key));
    }

    [Fact]
    public void A_quick_click_beside_the_window_is_not_a_tap_unless_the_cursor_is_locked()
    {
        using var w = new TestWindow();
        var input = w.Input;
        w.PointerTo(5, 5);
        w.Button(1, true);
        w.Button(1, false);
        for (int i = 0; i < 5; i++)
        {
            w.Frame();
            Assert.False(input.WasTapped(KeyCode.Mouse0));
        }
        input.CursorLocked = true;
        w.Frame();
        w.Button(1, true);
        w.Button(1, false);
        Assert.True(w.FrameUntil(() => input.WasTapped(KeyCode.Mouse0)), "the locked click was lost");
    }

    [Fact]
    public void Locked_motion_is_reported_once_per_move_with_raw_motion_on_or_off()
    {
        using var w = new TestWindow();
        var input = w.Input;
        input.CursorLocked = true;
        w.Frame();
        w.Frame();
        foreach (bool rawMotion in new[] { false, true })
        {
            input.RawMouseMotion = rawMotion;
            w.Move(10, -4);
            Assert.True(w.FrameUntil(() => input.MouseDelta != default), "no motion arrived");
            // The test pointer has no acceleration, so both readings are the move itself.
            Assert.Equal(new System.Numerics.Vector2(10, -4), input.MouseDelta);
            w.Frame();
            Assert.Equal(default, input.MouseDelta);
        }
    }

    /// <summary>A small raylib window with the pointer over it, and a second X connection that fakes the mouse.</summary>
    sealed class TestWindow : IDisposable
    {
        readonly IntPtr x;
        public readonly RaylibInputSource Input;

        public TestWindow()
        {
            GameProcess.RequireDisplay();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(320, 180, "Quorvale mouse taps");
            x = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, x);
            var pos = Raylib.GetWindowPosition();
            PointerTo((int)pos.X + 160, (int)pos.Y + 90);
            Input = new RaylibInputSource();
            Assert.True(FrameUntil(() => Raylib.IsWindowFocused()), "the window never got the focus");
            Frame();
        }

        public void PointerTo(int screenX, int screenY)
        {
            XTestFakeMotionEvent(x, -1, screenX, screenY, 0);
            XSync(x, 0);
        }

        public void Button(int b, bool press)
        {
            XTestFakeButtonEvent(x, (uint)b, press ? 1 : 0, 0);
            XSync(x, 0);
        }

        public void Move(int dx, int dy)
        {
            XTestFakeRelativeMotionEvent(x, dx, dy, 0);
            XSync(x, 0);
        }

        /// <summary>One frame: raylib reads its window's events at the end of drawing, the game polls at the start of the next.</summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Input.Poll();
        }

        /// <summary>The server hands events on asynchronously: a few frames at most.</summary>
        public bool FrameUntil(Func<bool> done)
        {
            for (int i = 0; i < 30; i++)
            {
                Frame();
                if (done()) return true;
                Thread.Sleep(5);
            }
            return false;
        }

        public void Dispose()
        {
            Input.Dispose();
            XCloseDisplay(x);
            Raylib.CloseWindow();
        }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeRelativeMotionEvent(IntPtr display, int dx, int dy, nuint delay);
}
