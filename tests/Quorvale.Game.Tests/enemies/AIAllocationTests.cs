/*
 * Guards the per-frame cost of enemy soldiers by counting managed bytes. A shared helper builds a
 * scene of twenty, lets it warm up, then measures 600 frames and returns the bytes with the number
 * of shots fired in them. One test runs it with attackers and one without, so a failure in only
 * the first points at the attack code.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class AIAllocationTests
{
    /// <summary>
    /// Bytes allocated over 600 frames by 20 soldiers after a warm-up: seven watching, seven patrolling, and six near the
    /// player that attack it when <paramref name="attack"/> is set (else they watch too).
    /// </summary>
    static long SteadyBytes(bool attack, out int shots)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 12f));
        var clip = new AudioClip("step", 1000, new short[10]);
        var steps = new List<AudioClip> { clip };
        var attackers = new List<AI>();
        for (int i = 0; i < 7; i++)
            f.Soldier(new Vector3(-30f + i * 3f, 0f, -30f), a => { a.factionNum = 1; a.footSteps = steps; });
        for (int i = 0; i < 7; i++)
        {
            // Each patroller gets its own 15 m route, starting where it stands.
            var route = EnemyFixture.Route(new Vector3(20f, 0f, -30f + i * 3f), new Vector3(35f, 0f, -30f + i * 3f));
            f.Soldier(new Vector3(20f, 0f, -30f + i * 3f), a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 2f; a.footSteps = steps; });
        }
        // Only the faction differs between the two runs: 2 makes these six attack the player, 1
        // leaves them watching.
        for (int i = 0; i < 6; i++)
            attackers.Add(f.Soldier(new Vector3(-7.5f + i * 3f, 0f, 0f), a => { a.factionNum = attack ? 2 : 1; a.footSteps = steps; }));

        f.host.RunFor(10f); // spawn, first passes, turns and shots
        int before = 0;
        foreach (var a in attackers) before += a.NPCAttackComponent!.ShotCount;
        // The counter covers this thread only, and it is read right around the stepping so that
        // neither the set-up nor the shot sums are included.
        long start = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        // Starts at minus the earlier total, so adding the new counts leaves the difference: 12
        // before and 20 after give 8.
        shots = -before;
        foreach (var a in attackers) shots += a.NPCAttackComponent!.ShotCount;
        return bytes;
    }

    [Fact]
    public void Twenty_soldiers_watching_patrolling_and_attacking_allocate_nothing_per_frame()
    {
        long bytes = SteadyBytes(attack: true, out int shots);
        // Without this a scene in which nobody fired could pass with zero bytes and prove nothing
        // about attacking.
        Assert.True(shots >= 6, "the attackers fired through the frames measured");
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 600 frames");
    }

    [Fact]
    public void Twenty_soldiers_watching_and_patrolling_allocate_nothing_per_frame()
    {
        long bytes = SteadyBytes(attack: false, out _);
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 600 frames");
    }
}
