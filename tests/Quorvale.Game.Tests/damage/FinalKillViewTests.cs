// The last kill of a mission: slow motion that eases back within seconds, the view on the body, then the complete panel.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Tests.Flow;
using static Quorvale.Game.Tests.Damage.SoldierFixture;

namespace Quorvale.Game.Tests.Damage;

[Collection("Engine")]
public class FinalKillViewTests
{
    [Fact]
    public void The_last_kill_slows_time_shows_the_body_and_gives_way_to_the_complete_panel_within_seconds()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(3.5f); // the intro shot

        GameObject camera = null!;
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            if (go.name == "Final Kill Camera") camera = go;
        // The mission's camera carries the view in the game; this scene is built without it.
        if (camera.GetComponent<FinalKillView>() is null) camera.AddComponent<FinalKillView>();
        var player = GameObject.Find("FPS Player")!.transform.position;
        var soldier = GameObject.Instantiate(new Prefab("Soldier", () => Soldier(Vector3.Zero)),
            player + new Vector3(0f, -1f, 10f), Quaternion.Identity);
        var cd = DamageOf(soldier);
        cd.camera = camera;
        CharacterDamage.deathcount = 1;

        cd.ApplyDamage(400f, Vector3.UnitZ, player, null, true);
        f.host.Step();
        Assert.True(Time.timeScale < 0.01f);
        Assert.True(camera.activeSelf);
        var chest = FinalKillView.Focus!;
        var weaponCamera = GameObject.Find("Weapon Camera")!.GetComponent<Camera>()!;
        Assert.False(weaponCamera.enabled); // the held gun does not float over the body

        // The slow motion eases back to normal speed in a couple of real seconds, the view on the body all along.
        f.host.RunFor(1f);
        Assert.InRange(Time.timeScale, 0.2f, 0.9f);
        f.host.RunFor(1.2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(camera.activeSelf);
        Assert.False(gm.panels[3].activeSelf);
        Vector3 look = Vector3.Normalize(chest.position - camera.transform.position);
        Assert.True(Vector3.Dot(look, camera.transform.forward) > 0.95f, "the view looks at the body");

        // 3 s of game time after the kill the level completes: the panel shows, the player's view is back.
        f.host.RunFor(2.5f);
        Assert.True(gm.panels[3].activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(camera.activeSelf);
        Assert.Null(FinalKillView.Focus);
        Assert.True(weaponCamera.enabled);
    }
}
