/*
 * Checks the background sound of each area in two ways: as a component inside a running level, and
 * as raw samples straight from AmbientSounds.Loop. The scene test starts a mission through
 * MissionFixture, lets it run briefly and reads the state of its AudioSources. The sample test
 * starts no host and works only on the clip's numbers. The scene test sets the static
 * LaunchOptions.NoEnemies, so it has to put it back to false whatever the outcome.
 */
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Scenes;

[Collection("Engine")]
public class AreaAmbienceTests
{
    [Theory]
    [InlineData(1, "ambience_jungle", true)]
    [InlineData(6, "ambience_hills", false)]
    [InlineData(11, "ambience_desert", false)]
    [InlineData(16, "ambience_snow", false)]
    public void Each_area_loops_its_own_sound_on_the_effects_volume(int level, string clip, bool birds)
    {
        LaunchOptions.NoEnemies = true;
        try
        {
            using var f = new MissionFixture();
            f.Start(level);
            f.CloseBriefing();
            f.host.RunFor(0.2f);
            var ambience = GameObject.FindObjectOfType<AreaAmbience>()!;
            var bed = ambience.GetComponent<AudioSource>()!;
            Assert.Equal(clip, bed.clip!.name);
            Assert.True(bed.loop && bed.isPlaying);
            Assert.Equal(AudioGroup.Effects, bed.group);
            Assert.Equal(0f, bed.spatialBlend);

            var calls = ambience.transform.Find("Bird Calls")?.GetComponent<AudioSource>();
            Assert.Equal(birds, calls is not null);
            if (calls is null) return;
            // Calls come from somewhere round the listener, one place after another.
            var first = calls.transform.position;
            // Two gaps of maxGap plus a second leave time for another call, so the source must
            // have moved from its first position by then.
            f.host.RunFor(ambience.maxGap * 2f + 1f);
            Assert.NotEqual(first, calls.transform.position);
            Assert.Equal(1f, calls.spatialBlend);
            var ear = Camera.main!.transform.position;
            Assert.InRange(System.Numerics.Vector3.Distance(ear, calls.transform.position), 10f, 60f);
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    [Theory]
    [InlineData("Jungle")]
    [InlineData("Radar Hills")]
    [InlineData("Desert Oil Field")]
    [InlineData("Frozen Snow Field")]
    public void A_loop_plays_round_without_a_click(string area)
    {
        var c = AmbientSounds.Loop(area)!;
        Assert.InRange(c.length, 4f, 12f);
        // The jump from the last sample back to the first is no bigger than a step inside the sound.
        int seam = Math.Abs(c.samples[0] - c.samples[^1]);
        int typical = 0;
        // Subtracting two shorts gives an int, so a jump from -32768 to 32767 counts as 65535 and
        // does not wrap.
        for (int i = 1; i < c.samples.Length; i++) typical = Math.Max(typical, Math.Abs(c.samples[i] - c.samples[i - 1]));
        Assert.True(seam <= typical, $"seam {seam}, largest step {typical}");
        // Nor does it fade out before it starts again.
        static double Rms(ReadOnlySpan<short> s) { double sum = 0; foreach (var v in s) sum += (double)v * v; return Math.Sqrt(sum / s.Length); }
        // For one channel this is 10 ms of sound, for instance 220 samples at 22050 Hz.
        int ms10 = c.frequency / 100;
        Assert.True(Rms(c.samples.AsSpan(c.samples.Length - ms10)) > 0.3 * Rms(c.samples), "the tail fades out");
    }
}
