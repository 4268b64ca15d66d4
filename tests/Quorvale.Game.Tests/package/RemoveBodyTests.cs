// Body removal: a body goes after its stay time, and the dropped gun stays unless the soldier was spawned.
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Tests.Damage;

namespace Quorvale.Game.Tests.Package;

[Collection("Engine")]
public class RemoveBodyTests
{
    /// <summary>
    /// The gun hangs under the body and would go with it, so for a soldier that was not spawned the
    /// remover has to detach it first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_goes_after_its_stay_time_and_leaves_its_gun_unless_spawned(bool spawned)
    {
        RemoveBody remover = null!;
        GameObject gun = null!;
        using var f = new SoldierFixture(new System.Numerics.Vector3(0, 0, 12), _ =>
        {
            var body = new GameObject("Body");
            gun = new GameObject("Dropped Rifle");
            gun.transform.SetParent(body.transform, false);
            remover = body.AddComponent<RemoveBody>();
            remover.bodyStayTime = 2f;
            remover.GunPickup = gun;
            remover.spawned = spawned;
        });
        var body = remover.gameObject;
        // The checks at 1.8 s and 2.2 s close in on the stay time of 2 s from both sides.
        f.host.RunFor(1.8f);
        Assert.False(body.IsDestroyed);
        f.host.RunFor(0.4f);
        Assert.True(body.IsDestroyed);
        Assert.Equal(spawned, gun.IsDestroyed);
        // A surviving gun has to be a root object, no longer tied to the destroyed body.
        if (!spawned) Assert.Null(gun.transform.parent);
    }

    [Fact]
    public void A_disabled_remover_leaves_the_body_for_good()
    {
        RemoveBody remover = null!;
        using var f = new SoldierFixture(new System.Numerics.Vector3(0, 0, 12), _ =>
        {
            remover = new GameObject("Body").AddComponent<RemoveBody>();
            remover.bodyStayTime = 0.5f;
            // Switched off before its first frame, so the removal never gets going; the 2 s run
            // below is four times the stay time.
            remover.enabled = false;
        });
        f.host.RunFor(2f);
        Assert.False(remover.gameObject.IsDestroyed);
    }
}
