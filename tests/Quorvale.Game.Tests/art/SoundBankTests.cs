/*
 * Checks the synthesised sound bank on its raw samples, without playing anything. One bank is
 * built once and shared by the tests, which only read it; the repeatability test builds a second
 * and compares the two sample by sample. Other tests look at level, length, names, footstep
 * selection by surface and how long the gun shots ring.
 */
using Quorvale.Game.Art;

namespace Quorvale.Game.Tests.Art;

public class SoundBankTests
{
    static readonly SoundBank Bank = new();

    [Fact]
    public void Every_sound_peaks_between_minus_20_and_0_dBFS()
    {
        Assert.NotEmpty(Bank.All);
        foreach (var c in Bank.All)
        {
            Assert.InRange(c.PeakDb, -20f, -0.1f);
            Assert.True(c.length is > 0.02f and < 4f, c.name);
        }
    }

    [Fact]
    public void The_bank_is_the_same_every_build_and_names_are_unique()
    {
        var again = new SoundBank();
        Assert.Equal(Bank.All.Count, again.All.Count);
        // Clips are compared by position, so the build order must repeat as well as the samples.
        for (int i = 0; i < Bank.All.Count; i++)
            Assert.True(Bank.All[i].samples.AsSpan().SequenceEqual(again.All[i].samples), Bank.All[i].name);
        Assert.Equal(Bank.All.Count, Bank.All.Select(c => c.name).Distinct().Count());
    }

    [Fact]
    public void Each_surface_has_distinct_footstep_variants_and_every_kind_is_there()
    {
        foreach (var set in new[] { Bank.StepsSoil, Bank.StepsSand, Bank.StepsSnow, Bank.StepsHard })
        {
            Assert.Equal(3, set.Length);
            Assert.False(set[0].samples.AsSpan().SequenceEqual(set[1].samples));
        }
        // The second argument, from 0 up to 1, picks the variant: 0.99 gives the last of three and
        // 0 the first. "concrete" shares the hard set.
        Assert.Same(Bank.StepsSnow[2], Bank.Step("snow", 0.99f));
        Assert.Same(Bank.StepsHard[0], Bank.Step("concrete", 0f));
        foreach (var name in new[] { "shot_pistol", "shot_smg", "shot_rifle", "shot_shotgun", "shot_sniper", "impact_flesh", "impact_metal",
                     "impact_wood", "impact_ground", "explosion", "tank_cannon", "ui_click", "pain_little", "pain_big", "death",
                     "reload_mag_out", "reload_mag_in", "empty_click", "pickup", "sights_up", "sights_down" })
            Assert.NotNull(Bank.Get(name));
    }

    [Fact]
    public void Bigger_guns_ring_longer()
    {
        // Time until the shot falls 40 dB under its peak.
        static float Tail(Platform.AudioClip c)
        {
            // Samples are widened to int before Math.Abs, because Math.Abs on the short -32768
            // would throw. A fall of 40 dB is a factor of 100 in amplitude, hence peak / 100.
            int peak = c.samples.Max(v => Math.Abs((int)v)), last = 0;
            for (int i = 0; i < c.samples.Length; i++) if (Math.Abs((int)c.samples[i]) > peak / 100) last = i;
            return last / (float)c.frequency;
        }
        Assert.True(Tail(Bank.SmgShot) < Tail(Bank.RifleShot));
        Assert.True(Tail(Bank.RifleShot) < Tail(Bank.SniperShot));
    }
}
