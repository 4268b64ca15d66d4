// MenuAudio — the menu's sound: the stored on/off setting applied to all game audio, and the click.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public static class MenuAudio
{
    /// <summary>All game audio is paused by the sound setting.</summary>
    public static bool paused { get; private set; }

    public static void SetPaused(bool value)
    {
        paused = value;
        var host = GameHost.Current;
        if (host is not null) AudioListener.volume = value ? 0f : GameSettings.MasterVolume / 100f;
    }

    public static void PlayOnce(AudioClip clip)
    {
        var host = GameHost.Current;
        if (host is null || paused) return;
        host.Audio.Play(clip, GameSettings.InterfaceVolume / 100f, 1f, 0f, false);
    }
}
