// WeaponsFixture — a flat firing range with the player, the cameras and the real weapons rig, for the weapon tests.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Player;

sealed class WeaponsFixture : IDisposable
{
    public readonly GameHost host;
    public readonly ScriptedInput input = new();
    public readonly NullAudioBackend audio = new();

    /// <summary>Slots carried at the start, and the slot in hand; <paramref name="slots"/> trims the rig.</summary>
    public WeaponsFixture(int[]? carried = null, int first = 1, int slots = WeaponsRig.SlotCount, Action? extra = null)
    {
        MissionFixture.ResetStatics();
        PlayerWeapons.currentwapon1 = 0;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 3, Input = input, Audio = audio });
        host.RegisterScene("Range", _ =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

            var player = new GameObject("FPS Player") { tag = Tags.Player, layer = Layers.Player };
            var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
            cam.transform.position = new Vector3(0, 1.7f, 0);
            var camera = cam.AddComponent<Camera>();
            var root = WeaponsRig.Build(null, player, camera, WeaponsRig.WeaponCameraOf(camera));
            var pw = root.GetComponent<PlayerWeapons>()!;
            pw.firstWeapon = first;
            if (carried is not null)
                for (int i = 0; i < pw.weaponOrder.Count; i++) Weapon(pw, i).haveWeapon = Array.IndexOf(carried, i) >= 0;
            while (pw.weaponOrder.Count > slots) pw.weaponOrder.RemoveAt(pw.weaponOrder.Count - 1);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            WeaponHud.Build(canvas.transform);
            extra?.Invoke();
        });
        host.LoadScene("Range");
        // The tests set the walker's movement state themselves: it must not read the keys over them.
        Walker.InputComponent = null;
        host.Step();
    }

    static WeaponBehavior Weapon(PlayerWeapons pw, int i) => pw.weaponOrder[i].GetComponent<WeaponBehavior>()!;

    public PlayerWeapons PW => GameObject.FindObjectOfType<PlayerWeapons>()!;
    public WeaponBehavior Slot(int i) => Weapon(PW, i);
    public WeaponBehavior Current => PW.CurrentWeaponBehaviorComponent!;
    public GameObject Player => GameObject.Find("FPS Player")!;
    public FPSPlayer FPS => Player.GetComponent<FPSPlayer>()!;
    public FPSRigidBodyWalker Walker => Player.GetComponent<FPSRigidBodyWalker>()!;
    public Ironsights Sights => Player.GetComponent<Ironsights>()!;
    public Camera MainCamera => GameObject.Find("Main Camera")!.GetComponent<Camera>()!;

    /// <summary>Past the quiet first two seconds of a level, when input starts to count.</summary>
    public void Settle() => host.RunFor(2.1f);

    public void Tap(KeyCode key)
    {
        input.Press(key);
        host.Step();
        input.Release(key);
        host.Step();
    }

    /// <summary>Holds a key for <paramref name="seconds"/> and lets go.</summary>
    public void Hold(KeyCode key, float seconds)
    {
        input.Press(key);
        host.RunFor(seconds);
        input.Release(key);
        host.Step();
    }

    /// <summary>Lets a switch finish and its input block run out.</summary>
    public void AfterSwitch() => host.RunFor(1.0f);

    public void Dispose() => host.Dispose();
}
