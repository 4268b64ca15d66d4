// PlayAudioAtPos — plays a sound once at a world position through a temporary sound object.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class PlayAudioAtPos : GameBehaviour
{
    /// <summary>The latest one created; callers reach PlayClipAt through it.</summary>
    public static PlayAudioAtPos? instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="pos"/>. The object goes after the clip's nominal
    /// length whatever the pitch, so a slowed sound is cut off.
    /// </summary>
    public AudioSource PlayClipAt(AudioClip clip, Vector3 pos, float vol, float blend = 1f, float pitch = 1f)
    {
        var temp = new GameObject("TempAudio");
        temp.transform.position = pos;
        var source = temp.AddComponent<AudioSource>();
        source.playOnAwake = false;
        Play(source, clip, vol, blend, pitch);
        Destroy(temp, clip.length);
        return source;
    }

    /// <summary>Sets <paramref name="source"/> up as a sound played where it stands, and starts it; for callers that
    /// keep their own sources rather than a new object per sound.</summary>
    public static void Play(AudioSource source, AudioClip clip, float vol, float blend = 1f, float pitch = 1f)
    {
        source.clip = clip;
        source.spatialBlend = blend;
        source.volume = vol;
        source.pitch = pitch;
        source.maxDistance = 2000f;
        source.Play();
    }
}
