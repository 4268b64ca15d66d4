// WindowModes — lays the stored video settings on the window: window mode (Alt+Enter flips it), vsync, frame cap,
// and a lower-resolution world view for slow machines.
using Quorvale.Game.Flow;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvale.Desktop;

sealed class WindowModes : IDisposable
{
    readonly int displayRate;
    WindowMode applied = WindowMode.Windowed;
    bool vsync;
    int cap = -1;
    RenderTexture2D scaled;

    /// <summary>Measuring runs draw at the scene's own scale, whatever the stored one.</summary>
    readonly bool ignoreStored;

    public WindowModes(int displayRate, bool ignoreStored = false)
    {
        this.displayRate = displayRate;
        this.ignoreStored = ignoreStored;
    }

    /// <summary>Follows the settings each frame (a store read, no allocation); switches only on a change.</summary>
    public void Update()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (alt && IsKeyPressed(KeyboardKey.Enter))
            GameSettings.WindowMode = GameSettings.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;

        var mode = GameSettings.WindowMode;
        if (mode != applied)
        {
            // Back to a window first, then into the new mode: the two toggles do not stack.
            if (applied == WindowMode.Fullscreen) ToggleFullscreen();
            else if (applied == WindowMode.Borderless) ToggleBorderlessWindowed();
            if (mode == WindowMode.Fullscreen) ToggleFullscreen();
            else if (mode == WindowMode.Borderless) ToggleBorderlessWindowed();
            applied = mode;
            Console.WriteLine($"window: {mode} (fullscreen {IsWindowFullscreen()}, {GetScreenWidth()}x{GetScreenHeight()})");
        }

        bool v = GameSettings.Vsync;
        if (v != vsync)
        {
            if (v) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            vsync = v;
        }
        int c = GameSettings.FrameCap;
        if (c != cap)
        {
            // Unlimited with vsync is the display's rate (vsync alone does not hold back every driver); without it the loop runs free.
            SetTargetFPS(c > 0 ? c : v ? displayRate : 0);
            cap = c;
        }
    }

    /// <summary>The size the world is drawn at; below the window's when the stored resolution scale or the scene's is under 1.</summary>
    public bool BeginWorld(int w, int h, out int sw, out int sh)
    {
        float s = MathF.Min(ignoreStored ? 1f : GameSettings.ResolutionScale, Math.Clamp(Quorvale.Platform.RenderSettings.worldScale, 0.25f, 1f));
        sw = w; sh = h;
        if (s >= 0.999f || w < 4 || h < 4) return false;
        sw = Math.Max(2, (int)(w * s));
        sh = Math.Max(2, (int)(h * s));
        if (scaled.Id == 0 || scaled.Texture.Width != sw || scaled.Texture.Height != sh)
        {
            if (scaled.Id != 0) UnloadRenderTexture(scaled);
            scaled = LoadRenderTexture(sw, sh);
            SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(scaled);
        return true;
    }

    /// <summary>Stretches the scaled world over the window; the interface is then drawn sharp on top.</summary>
    public void EndWorld(int w, int h)
    {
        EndTextureMode();
        // Render textures come out upside down: a negative source height flips them.
        DrawTexturePro(scaled.Texture, new Rectangle(0, 0, scaled.Texture.Width, -scaled.Texture.Height),
            new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (scaled.Id != 0) UnloadRenderTexture(scaled);
        scaled = default;
    }
}
