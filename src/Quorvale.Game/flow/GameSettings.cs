// GameSettings — the player's options over the stored settings: ranges, defaults, and pushing them to the running game.
using Quorvale.Game.Package;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

/// <summary>
/// The numbers are what is stored under WindowModeKey, and its getter accepts 0 to 2. Renumbering a
/// member changes what a saved setting means, and a further member needs a wider range there.
/// </summary>
public enum WindowMode { Windowed = 0, Borderless = 1, Fullscreen = 2 }

/// <summary>
/// Typed access to the player's options, kept in the current StoredSettings. Getters read the store
/// on each call and fall back to a default when the key is missing or its value is out of range;
/// setters bring the value into range, store it and, for some options, push it to the host at once.
/// ApplyAll hands the stored input and audio options to the host, and ApplyToScene also writes view
/// and movement options into the components of the scene. Without a running host the pushes do
/// nothing, but storing still works.
/// </summary>
public static class GameSettings
{
    // A full turn is about 30 cm of travel at 800 dpi (9,600 px); the old 1.0 turned in 2,400 px.
    public const float DefaultLookSensitivity = 0.25f;
    /// <summary>The field of view is set and shown across the screen at 16:9; the cameras take it up and down.</summary>
    public const float ReferenceAspect = 16f / 9f, TodayVerticalFov = 75f, MinFov = 70f, MaxFov = 110f;
    /// <summary>
    /// About 107.5 degrees: tan(37.5°) is 0.767, times 16/9 is 1.364, whose arctangent is 53.76°,
    /// doubled. It has to stay between MinFov and MaxFov, because ReadFloat returns a default
    /// without checking it.
    /// </summary>
    public static readonly float DefaultFov = HorizontalFov(TodayVerticalFov);
    /// <summary>
    /// The aspect ratio applies to the tangent of the half angle, not to the angle, so the angle is
    /// halved, converted to radians, scaled and turned back. Scaling 75 degrees directly would give
    /// 133 instead of 107.5.
    /// </summary>
    public static float HorizontalFov(float vertical) =>
        2f * MathF.Atan(MathF.Tan(vertical * 0.5f * Mathf.Deg2Rad) * ReferenceAspect) * Mathf.Rad2Deg;
    /// <summary>
    /// Inverse of HorizontalFov: it divides by the aspect where the other multiplies. The allowed
    /// 70 to 110 degrees across become about 43 to 77.5 up and down.
    /// </summary>
    public static float VerticalFov(float horizontal) =>
        2f * MathF.Atan(MathF.Tan(horizontal * 0.5f * Mathf.Deg2Rad) / ReferenceAspect) * Mathf.Rad2Deg;

    /// <summary>The sprint view opens this much (vertical degrees) wider than the normal one.</summary>
    public const float SprintFovExtra = 10f;
    /// <summary>
    /// The FrameCap getter and setter both check against this list, so a value missing here can be
    /// neither stored nor read back. The 0 entry must stay, as it is their fallback.
    /// </summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>
    /// Taken from the class that owns the key, as are the invert, crouch, sprint and aim keys, so
    /// both sides use the same stored entry.
    /// </summary>
    public const string LookSensitivityKey = SmoothMouseLook.UserSensitivityKey;
    public const string ZoomSensitivityKey = "zoomSensitivity";
    public const string InvertYKey = InputBindings.InvertYKey;
    public const string RawMouseKey = "rawMouse";
    public const string FovKey = "fov";
    public const string HeadBobKey = "headBob";
    public const string HudScaleKey = "hudScale";
    public const string HouseAdsKey = "houseAds";
    public const string MasterVolumeKey = "volume.master";
    public const string EffectsVolumeKey = "volume.effects";
    public const string MusicVolumeKey = "volume.music";
    public const string InterfaceVolumeKey = "volume.interface";
    public const string MuteOnFocusLossKey = "muteOnFocusLoss";
    public const string WindowModeKey = "video.windowMode";
    public const string VsyncKey = "video.vsync";
    public const string FrameCapKey = "video.frameCap";
    public const string ResolutionScaleKey = "video.resolutionScale";

    /// <summary>
    /// Looked up on each use instead of cached, so a replaced store takes effect with the next
    /// read.
    /// </summary>
    static StoredSettings S => StoredSettings.Current;

    /// <summary>A stored float inside [min, max], else the default (with one log line naming the key).</summary>
    static float ReadFloat(string key, float def, float min, float max, bool minExclusive = false)
    {
        // A missing key is the normal state before the player changes an option, so it gives the
        // default without a warning.
        if (!S.HasKey(key)) return def;
        // NaN as the fallback fails the finite test below, so it ends in the warning and the
        // default like a value out of range.
        float v = S.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && (minExclusive ? v > min : v >= min) && v <= max) return v;
        WarnOnce(key, S.GetString(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return def;
    }

    static int ReadInt(string key, int def, int min, int max)
    {
        if (!S.HasKey(key)) return def;
        // The fallback lies below each minimum passed in this class, so it is refused by the same
        // range test.
        int v = S.GetInt(key, int.MinValue);
        if (v >= min && v <= max) return v;
        WarnOnce(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return def;
    }

    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The store that the warned keys belong to; WarnOnce compares it by reference.
    /// </summary>
    static StoredSettings? warnedFor;

    static void WarnOnce(string key, string value)
    {
        // Another store may hold other bad values under the same keys, so the list starts afresh
        // for it.
        if (!ReferenceEquals(warnedFor, S)) { warned.Clear(); warnedFor = S; }
        // Add returns false for a key already in the set, which keeps a getter that is read again
        // and again from filling the log.
        if (warned.Add(key)) Log.Write($"settings: stored {key} = '{value}' is out of range; using its default");
    }

    static void Set(string key, float v) => S.SetFloat(key, v);
    static void Set(string key, int v) => S.SetInt(key, v);
    /// <summary>
    /// Stored as 1 or 0, which the boolean getters read back with a range of 0 to 1.
    /// </summary>
    static void Set(string key, bool v) => Set(key, v ? 1 : 0);

    // ---------- mouse ----------
    public static float LookSensitivity
    {
        // The final argument makes the lower bound exclusive: a stored 0 is refused and gives
        // 0.25.
        get => ReadFloat(LookSensitivityKey, DefaultLookSensitivity, 0f, 100f, true);
        // Zero, negative and non-finite input stores the default instead of the nearest limit.
        set => Set(LookSensitivityKey, float.IsFinite(value) && value > 0f ? value : DefaultLookSensitivity);
    }
    public static float ZoomSensitivity
    {
        get => ReadFloat(ZoomSensitivityKey, 1f, 0.1f, 3f);
        set => Set(ZoomSensitivityKey, Math.Clamp(value, 0.1f, 3f));
    }
    /// <summary>
    /// The value must be stored before ApplyInput runs, because that method reads it back from the
    /// store.
    /// </summary>
    public static bool InvertY { get => ReadInt(InvertYKey, 0, 0, 1) != 0; set { Set(InvertYKey, value); ApplyInput(); } }
    /// <summary>The locked cursor's motion without the desktop's acceleration; only where the input source can read it so.</summary>
    public static bool RawMouse { get => ReadInt(RawMouseKey, 1, 0, 1) != 0; set { Set(RawMouseKey, value); ApplyInput(); } }

    // ---------- view ----------
    /// <summary>Horizontal degrees at 16:9.</summary>
    public static float Fov
    {
        get => ReadFloat(FovKey, DefaultFov, MinFov, MaxFov);
        // Rounded to whole degrees before clamping, so writing back the default of about 107.5
        // stores 108.
        set => Set(FovKey, Math.Clamp(MathF.Round(value), MinFov, MaxFov));
    }
    public static bool HeadBob { get => ReadInt(HeadBobKey, 1, 0, 1) != 0; set => Set(HeadBobKey, value); }
    public static float HudScale
    {
        get => ReadFloat(HudScaleKey, 1f, 0.75f, 1.5f);
        set => Set(HudScaleKey, Math.Clamp(value, 0.75f, 1.5f));
    }
    public static bool HouseAds { get => ReadInt(HouseAdsKey, 1, 0, 1) != 0; set => Set(HouseAdsKey, value); }

    // ---------- audio (0..100) ----------
    public static int MasterVolume { get => ReadInt(MasterVolumeKey, 100, 0, 100); set { Set(MasterVolumeKey, Math.Clamp(value, 0, 100)); ApplyAudio(); } }
    public static int EffectsVolume { get => ReadInt(EffectsVolumeKey, 100, 0, 100); set { Set(EffectsVolumeKey, Math.Clamp(value, 0, 100)); ApplyAudio(); } }
    public static int MusicVolume { get => ReadInt(MusicVolumeKey, 60, 0, 100); set => Set(MusicVolumeKey, Math.Clamp(value, 0, 100)); }
    /// <summary>
    /// Needs no push: MenuAudio.PlayOnce reads it for each sound it plays.
    /// </summary>
    public static int InterfaceVolume { get => ReadInt(InterfaceVolumeKey, 100, 0, 100); set => Set(InterfaceVolumeKey, Math.Clamp(value, 0, 100)); }
    public static bool MuteOnFocusLoss { get => ReadInt(MuteOnFocusLossKey, 1, 0, 1) != 0; set => Set(MuteOnFocusLossKey, value); }

    // ---------- video ----------
    public static WindowMode WindowMode { get => (WindowMode)ReadInt(WindowModeKey, 0, 0, 2); set => Set(WindowModeKey, (int)value); }
    public static bool Vsync { get => ReadInt(VsyncKey, 1, 0, 1) != 0; set => Set(VsyncKey, value); }
    /// <summary>Frames per second at most; 0 is unlimited.</summary>
    public static int FrameCap
    {
        get
        {
            // Two checks in turn: the range test catches values outside 0 to 1000, then the list
            // test catches those between the offered caps. A stored 75 passes the first, fails the
            // second, is logged and reads as unlimited.
            int v = ReadInt(FrameCapKey, 0, 0, 1000);
            if (Array.IndexOf(FrameCaps, v) >= 0) return v;
            WarnOnce(FrameCapKey, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        set => Set(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0);
    }
    public static float ResolutionScale
    {
        get => ReadFloat(ResolutionScaleKey, 1f, 0.5f, 1f);
        set => Set(ResolutionScaleKey, Math.Clamp(value, 0.5f, 1f));
    }

    // ---------- controls ----------
    // The walker reads 2 and above as toggle.
    public static bool ToggleCrouch { get => ReadInt(FPSRigidBodyWalker.CrouchToggleKey, 0, 0, 2) >= 2; set => Set(FPSRigidBodyWalker.CrouchToggleKey, value ? 2 : 0); }
    /// <summary>
    /// Stored as 0 or 2 like the crouch option; a stored 1 is in range but reads as not toggled.
    /// </summary>
    public static bool ToggleSprint { get => ReadInt(FPSRigidBodyWalker.SprintToggleKey, 0, 0, 2) >= 2; set => Set(FPSRigidBodyWalker.SprintToggleKey, value ? 2 : 0); }
    public static Ironsights.ZoomMode AimMode
    {
        get => (Ironsights.ZoomMode)ReadInt(Ironsights.ZoomModeKey, (int)Ironsights.ZoomMode.both, 0, 2);
        set => Set(Ironsights.ZoomModeKey, (int)value);
    }

    /// <summary>Volume 0..1 of a channel, master included.</summary>
    public static float Gain(int channel) => MasterVolume * channel / 10000f;

    /// <summary>Pushes the look and audio settings to the running host (called on scene loads and every change).</summary>
    public static void ApplyAll()
    {
        ApplyInput();
        ApplyAudio();
    }

    /// <summary>Lays the look, view and movement settings on the player in the running scene, so a change shows at once.</summary>
    public static void ApplyToScene()
    {
        // Comes before the host check because both halves make that check themselves.
        ApplyAll();
        if (GameHost.Current is null) return;
        // The setting is horizontal while the sights take vertical degrees, so it is converted
        // here: 107.5 across gives 75.
        float look = LookSensitivity, zoom = ZoomSensitivity, fov = VerticalFov(Fov);
        foreach (var m in GameObject.FindObjectsOfType<SmoothMouseLook>())
        {
            m.userSensitivity = look;
            m.zoomSensitivity = zoom;
        }
        foreach (var s in GameObject.FindObjectsOfType<Ironsights>()) s.ApplyViewSettings(fov);
        foreach (var w in GameObject.FindObjectsOfType<FPSRigidBodyWalker>())
        {
            w.headBob = HeadBob;
            w.crouchToggle = ToggleCrouch;
            w.sprintToggle = ToggleSprint;
        }
        foreach (var s in GameObject.FindObjectsOfType<Ironsights>()) s.zoomMode = AimMode;
        float hud = HudScale;
        foreach (var h in GameObject.FindObjectsOfType<Scenes.MissionScene.HudScaler>()) h.Apply(hud);
    }

    /// <summary>
    /// Copies from the store to the host, so callers store first and call this afterwards.
    /// </summary>
    static void ApplyInput()
    {
        var host = GameHost.Current;
        if (host is null) return;
        host.Input.Bindings.invertMouseY = InvertY;
        host.Input.Source.RawMouseMotion = RawMouse;
    }

    static void ApplyAudio()
    {
        if (GameHost.Current is null) return;
        // While the menu sound is paused the listener volume is held at 0, and writing the master
        // volume would make it audible again. MenuAudio.SetPaused(false) sets the master volume
        // itself when the pause ends.
        if (!MenuAudio.paused) AudioListener.volume = MasterVolume / 100f;
        AudioListener.muteWhenUnfocused = MuteOnFocusLoss;
        // Passed without the master volume, which goes to the listener separately above.
        AudioListener.SetGroupVolume(AudioGroup.Effects, EffectsVolume / 100f);
    }
}
