// MediaBench — cost of animating 60 soldiers (walk/run cross-fades) and running 40 positional voices, and the sound bank build.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Bench;

/// <summary>
/// Reports sound bank build times first, then the frame cost of a scene with 60 animated soldiers,
/// 40 of them carrying an audio source. The scene callback fills anims, so LoadScene has to run
/// before the cross-fades are started.
/// </summary>
public static class MediaBench
{
    public static void Run()
    {
        var build = new List<double>();
        for (int i = 0; i < 5; i++) build.Add(new SoundBank().BuildMilliseconds);
        // Read before Median, which sorts the list and would lose the first build's place.
        Measure.Print("media.soundbank_build_ms_first", build[0]);
        Measure.Print("media.soundbank_build_ms_median", Measure.Median(build));

        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        var bank = new SoundBank();
        var anims = new List<Animation>();
        host.RegisterScene("Media", _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            for (int i = 0; i < 60; i++)
            {
                var go = new GameObject("Soldier " + i);
                go.transform.position = new Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
                HumanoidRig.Build(go.transform, SoldierColors.Desert);
                var a = go.AddComponent<Animation>();
                SoldierAnimations.AddTo(a);
                a.wrapMode = WrapMode.Loop;
                anims.Add(a);
                if (i < 40)
                {
                    var s = go.AddComponent<AudioSource>();
                    // A minute of samples outlasts the 900 frames stepped here, so a voice that
                    // does not loop still has sound left at the end.
                    s.clip = new AudioClip("hum", 22050, new short[22050 * 60]);
                    s.loop = false;
                    s.spatialBlend = 1f;
                }
            }
        });
        host.LoadScene("Media");
        for (int i = 0; i < anims.Count; i++) anims[i].CrossFade(i % 2 == 0 ? "walk" : "run", 0.3f);
        host.Step(300);

        // Every second the soldiers swap clips, so cross-fades run throughout.
        Measure.Frames(host, "media.frame_ms_median_60_soldiers_40_voices", "media.alloc_bytes_per_frame", beforeFrame: f =>
        {
            // Soldier 0 walks in second 0, runs in second 1 and so on, with odd soldiers opposite.
            // These calls are outside the frame timing, but their allocations are counted.
            if (f % 60 == 0)
                for (int i = 0; i < anims.Count; i++) anims[i].CrossFade((f / 60 + i) % 2 == 0 ? "walk" : "run", 0.3f);
        });
    }
}
