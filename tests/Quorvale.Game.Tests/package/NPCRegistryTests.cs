/*
 * Checks how the registry picks a target for a soldier and writes the choice into that soldier's
 * AI. The table test places a caller, the player and perhaps one other soldier at exact distances,
 * fills the caller's target fields with marker values, makes one call and compares the fields, so
 * an untouched field shows as clearly as a changed one. Start-up has to run for a frame before
 * positions are set, since soldiers and player may move while frames run. The second test covers
 * the list itself: a repeated registration adds nothing, and a search allocates no memory.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;
using Quorvale.Game.Tests.Enemies;

namespace Quorvale.Game.Tests.Package;

[Collection("Engine")]
public class NPCRegistryTests
{
    public enum Posture { Stand, Crouch, Prone }

    [Theory]
    // caller side, player distance, posture, heard, other soldier's side (0 none), its distance, active, expected
    [InlineData(2, 10f, Posture.Stand, false, 0, 0f, true, "player")]
    [InlineData(1, 10f, Posture.Stand, false, 0, 0f, true, "none")]      // a friendly soldier never picks the player
    [InlineData(2, 31f, Posture.Stand, false, 0, 0f, true, "none")]      // beyond the distance
    [InlineData(2, 11f, Posture.Crouch, false, 0, 0f, true, "player")]   // crouched: 30 × 0.4 = 12
    [InlineData(2, 13f, Posture.Crouch, false, 0, 0f, true, "none")]
    [InlineData(2, 10f, Posture.Prone, false, 0, 0f, true, "none")]      // prone: 30 × 0.4 × 0.75 = 9
    [InlineData(2, 8.5f, Posture.Prone, false, 0, 0f, true, "player")]
    [InlineData(2, 25f, Posture.Prone, true, 0, 0f, true, "player")]     // heard: the posture does not hide the player
    [InlineData(2, 10f, Posture.Stand, false, 3, 5f, true, "npc")]       // a nearer hostile soldier wins
    [InlineData(2, 10f, Posture.Stand, false, 3, 15f, true, "player")]   // the nearer player wins
    [InlineData(2, 10f, Posture.Stand, false, 2, 5f, true, "player")]    // own side is no candidate
    [InlineData(2, 10f, Posture.Stand, false, 3, 5f, false, "player")]   // inactive soldiers are no candidates
    [InlineData(1, 10f, Posture.Stand, false, 2, 20f, true, "npc")]
    [InlineData(1, 10f, Posture.Stand, false, 2, 31f, true, "none")]
    [InlineData(3, 40f, Posture.Stand, false, 1, 29f, true, "npc")]
    public void FindClosestTarget_chooses_by_side_distance_and_posture(int side, float playerDistance, Posture posture, bool heard,
        int otherSide, float otherDistance, bool otherActive, string expected)
    {
        // The player starts 60 units off, outside the search distance of 30, and is brought to the
        // table's distance only after the start-up frame.
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var me = f.Soldier(Vector3.Zero, a => { a.spawned = true; a.factionNum = side; a.heardPlayer = heard; });
        AI? other = otherSide == 0 ? null
            : f.Soldier(new Vector3(otherDistance, 0f, 0f), a => { a.spawned = true; a.factionNum = otherSide; a.eyeHeight = 0.6f; });
        f.host.Step();
        // Switched off only after a frame has run, so this is a soldier that has been through
        // start-up and then went inactive.
        if (other is not null && !otherActive) other.gameObject.SetActive(false);

        // Placed between frames: pivot-to-pivot distances are exactly those of the table.
        me.transform.position = Vector3.Zero;
        if (other is not null) other.transform.position = new Vector3(otherDistance, 0f, 0f);
        f.Player.position = new Vector3(0f, 0f, playerDistance);
        f.rig.walker.crouched = posture == Posture.Crouch;
        f.rig.walker.prone = posture == Posture.Prone;
        // About 71 units from the caller, so it can never be picked at a search distance of 30. It
        // only fills TargetAIComponent with something recognisable, which lets the player case
        // prove that the field is cleared.
        var sentinel = f.Soldier(new Vector3(50f, 0f, 50f), a => a.spawned = true);
        var marker = new GameObject("Marker").transform;
        me.target = marker;
        // No real eye height is negative, so a -1 still present after the call means the field was
        // not written.
        me.targetEyeHeight = -1f;
        me.TargetAIComponent = sentinel;
        me.lastVisibleTargetPosition = new Vector3(-1f);

        // Distance and side are passed in, while heardPlayer is read from the caller's AI. At 13
        // units a crouched player is missed, because 30 × 0.4 leaves 12; a heard player is found
        // at 25 even when prone.
        f.registry.FindClosestTarget(me.gameObject, 30f, side);

        switch (expected)
        {
            case "player":
                Assert.Same(f.Player, me.target);
                Assert.Null(me.TargetAIComponent);
                // For the player the eye height is a quarter of the capsule's height, not a field
                // of an AI.
                Assert.Equal(0.25f * f.rig.walker.capsule!.height, me.targetEyeHeight, 4);
                break;
            case "npc":
                Assert.Same(other!.transform, me.target);
                Assert.Same(other, me.TargetAIComponent);
                Assert.Equal(0.6f, me.targetEyeHeight);
                // The last seen point is the other soldier's pivot raised by its eye height: at 5
                // units along X that gives (5, 0.6, 0).
                Assert.Equal(new Vector3(otherDistance, 0.6f, 0f), me.lastVisibleTargetPosition);
                break;
            // With no candidate the call writes nothing, so an earlier target survives a failed
            // search.
            default:
                Assert.Same(marker, me.target);
                Assert.Same(sentinel, me.TargetAIComponent);
                Assert.Equal(-1f, me.targetEyeHeight);
                Assert.Equal(new Vector3(-1f), me.lastVisibleTargetPosition);
                break;
        }
    }

    [Fact]
    public void FindClosestTarget_allocates_nothing_and_registration_holds_each_soldier_once()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 20f));
        var me = f.Soldier(Vector3.Zero, a => { a.spawned = true; a.factionNum = 2; });
        // Ten soldiers from x = -15 to 12, with sides running 1, 2, 3 in turn. The farthest is
        // about 18 units away, so the search has to weigh both own and hostile soldiers within its
        // distance.
        for (int i = 0; i < 10; i++) f.Soldier(new Vector3(i * 3f - 15f, 0f, 10f), a => { a.spawned = true; a.factionNum = 1 + i % 3; });
        f.host.Step();
        Assert.Equal(11, f.registry.Npcs.Count);
        f.registry.RegisterNPC(me);
        Assert.Equal(11, f.registry.Npcs.Count);

        // One call before the measurement keeps one-time costs, such as compiling the method, out
        // of the count.
        f.registry.FindClosestTarget(me.gameObject, 30f, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) f.registry.FindClosestTarget(me.gameObject, 30f, 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.registry.UnregisterNPC(me);
        Assert.DoesNotContain(me, f.registry.Npcs);
    }
}
