// SoldierFixture — flat ground, the real player rig and soldiers shaped as the mission template builds them,
// with their minds switched off so each test sets the AI fields it needs.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Damage;

sealed class SoldierFixture : IDisposable
{
    public readonly GameHost host;
    public readonly NullAudioBackend audio = new();
    public readonly ScriptedInput input = new();
    public PlayerRig.Parts player = null!;
    public static readonly AudioClip Shot = new("npc_shot", 1000, new short[100]);
    public static readonly Prefab DeadBody = SoldierRagdoll.Template(SoldierColors.Desert);

    /// <summary>The player stands at <paramref name="playerAt"/> (on the ground); <paramref name="extra"/> adds the soldiers.</summary>
    public SoldierFixture(Vector3 playerAt, Action<SoldierFixture>? extra = null)
    {
        MissionFixture.ResetStatics();
        FinalKillView.Focus = null;
        FPSPlayer.bulletTimeActive = false;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 5, Audio = audio, Input = input, CatchExceptions = false });
        host.RegisterScene("Yard", _ =>
        {
            var ground = new GameObject("Ground") { layer = Layers.Scenery };
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            new GameObject("Sounds").AddComponent<PlayAudioAtPos>();
            player = PlayerRig.Build(playerAt, Quat.Euler(0, 180, 0), Color.white);
            player.walker.InputComponent = null;
            extra?.Invoke(this);
        });
        host.LoadScene("Yard");
        host.Step();
    }

    public FPSPlayer Health => player.health;

    /// <summary>
    /// A soldier facing +Z: body capsule on the enemy layer, the rig under the root (child 0, "Hips"), the
    /// final-kill view point (child 1), its own sound source, and a head zone round the face.
    /// </summary>
    public static GameObject Soldier(Vector3 at, string name = "Soldier", string tag = Tags.Untagged, bool ragdoll = true)
    {
        var go = new GameObject(name) { layer = Layers.Enemy, tag = tag };
        go.transform.position = at;
        HumanoidRig.Build(go.transform, SoldierColors.Woodland);
        var view = new GameObject("KillCam");
        view.transform.SetParent(go.transform, false);
        view.transform.localPosition = new Vector3(1.5f, 2.2f, -3f);
        view.transform.localRotation = Quat.Euler(20f, -25f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.85f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 0.925f, 0);
        var head = new GameObject("Head Zone") { layer = Layers.Enemy, tag = Tags.Head };
        head.transform.SetParent(go.transform, false);
        // In front of the eyes: the soldier's own shots pass through it.
        head.transform.localPosition = new Vector3(0, 1.6f, 0.3f);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        go.AddComponent<AudioSource>().playOnAwake = false;

        var ai = go.AddComponent<AI>();
        ai.enabled = false; // its routines are another component's story; these tests drive its fields
        ai.eyeHeight = 1.6f;
        ai.searchMask = AI.SearchLayers;
        var cd = go.AddComponent<CharacterDamage>();
        if (ragdoll) cd.deadReplacement = DeadBody;
        var gun = go.AddComponent<NPCAttack>();
        gun.firesnd = Shot;
        return go;
    }

    public static CharacterDamage DamageOf(GameObject soldier) => soldier.GetComponent<CharacterDamage>()!;
    public static AI AIOf(GameObject soldier) => soldier.GetComponent<AI>()!;
    public static NPCAttack GunOf(GameObject soldier) => soldier.GetComponent<NPCAttack>()!;

    /// <summary>Points a soldier at the player, as the registry's choice does.</summary>
    public void AimAtPlayer(GameObject soldier)
    {
        var ai = AIOf(soldier);
        ai.playerObj = player.player;
        ai.FPSWalker = player.walker;
        ai.TargetAIComponent = null;
        ai.targetEyeHeight = 0.25f * player.walker.capsule!.height;
        ai.lastVisibleTargetPosition = player.player.transform.position;
    }

    public int Plays(AudioClip clip)
    {
        int n = 0;
        foreach (var p in audio.Played) if (p.clip == clip.name) n++;
        return n;
    }

    public void Dispose()
    {
        host.Dispose();
        host.Time.timeScale = 1f;
        MissionFixture.ResetStatics();
        FinalKillView.Focus = null;
        FPSPlayer.bulletTimeActive = false;
    }
}
