/*
 * Compares the spine rotations of two identically built soldiers, one hit and one left alone, so
 * the motion of their shared clip cancels out and what remains is the flinch that damage adds and
 * time takes away.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Damage;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class HitFlinchTests
{
    [Fact]
    public void A_wounded_soldier_twists_away_and_cries_out_then_moves_as_before()
    {
        GameObject hit = null!, calm = null!;
        using var f = new SoldierFixture(new Vector3(0, 0, 80), _ =>
        {
            var skill = new SoldierTemplate.Skill();
            hit = SoldierTemplate.Build("Jungle", skill, Tags.Guard, new Vector3(-3, 0, 0), 0f, null);
            calm = SoldierTemplate.Build("Jungle", skill, Tags.Guard, new Vector3(3, 0, 0), 0f, null);
        });
        float Apart() => Quat.Angle(hit.transform.FindDeep("Spine")!.localRotation, calm.transform.FindDeep("Spine")!.localRotation);
        f.host.Step(5);
        Assert.True(Apart() < 0.5f, "two soldiers on the same clip share a pose");

        hit.GetComponent<CharacterDamage>()!.ApplyDamage(10f, Vector3.UnitZ, new Vector3(-3, 1.5f, -10), null, false);
        // The twist is read while it is still under way. Its threshold of 5 is ten times the limit
        // used for a shared pose, so ordinary drift between the two cannot pass for a flinch.
        f.host.Step(6);
        Assert.True(Apart() > 5f, "the hit one flinches");
        Assert.Contains(f.audio.Played, p => p.clip == SoundBank.Shared.PainBig.name);

        f.host.Step(40);
        Assert.True(Apart() < 0.5f, "and recovers");
    }
}
