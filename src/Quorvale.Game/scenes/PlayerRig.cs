// PlayerRig — builds the player in a mission scene: the body with its health and input, the lean point,
// and the camera root with the main and weapon cameras, joined the way the rest of the game finds them.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static class PlayerRig
{
    /// <summary>The parts of a built rig, for the scene builder to wire into its HUD and controller.</summary>
    public sealed class Parts
    {
        public GameObject player = null!;
        public GameObject cameraRoot = null!;
        public GameObject mainCamera = null!;
        public GameObject weaponCamera = null!;
        public FPSPlayer health = null!;
        public FPSRigidBodyWalker walker = null!;
        public InputControl input = null!;
        public CameraKick kick = null!;
        public SmoothMouseLook look = null!;
        public GameObject? weapons;
    }

    /// <summary>Builds the rig standing at <paramref name="position"/> (a point on the ground) facing <paramref name="rotation"/>.</summary>
    public static Parts Build(Vector3 position, Quaternion rotation, Color sky)
    {
        var p = new Parts();
        var player = p.player = new GameObject("FPS Player") { tag = Tags.Player, layer = Layers.Player };
        player.transform.position = position;
        player.transform.rotation = rotation;
        // Input first: everything else on the player reads this frame's controls.
        p.input = player.AddComponent<InputControl>();
        var body = player.AddComponent<Rigidbody>();
        body.mass = 80f;
        body.freezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        p.walker = player.AddComponent<FPSRigidBodyWalker>();
        p.walker.capsule = capsule;
        p.walker.RigidbodyComponent = body;
        // Shaped now, while nothing is in the physics world yet: the walker's waking then changes nothing.
        p.walker.ApplyCapsule();
        // The player's own voice: pain, death and footsteps, heard without distance.
        var voice = player.AddComponent<AudioSource>();
        voice.spatialBlend = 0f;
        voice.playOnAwake = false;
        p.health = player.AddComponent<FPSPlayer>();
        var sounds = SoundBank.Shared;
        p.health.otherfx = voice;
        p.health.painLittle = sounds.PainLittle;
        p.health.painBig = sounds.PainBig;
        p.health.die = sounds.Death;
        p.walker.footsteps = voice;

        // The head enemies see around a corner while the player leans.
        var lean = new GameObject("LeanPoint") { layer = Layers.Lean };
        lean.transform.SetParent(player.transform, false);
        lean.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        var leanBody = lean.AddComponent<Rigidbody>();
        leanBody.isKinematic = true;
        leanBody.useGravity = false;
        var head = lean.AddComponent<SphereCollider>();
        head.radius = 0.25f;
        lean.AddComponent<LeanColliderDamage>().FPSPlayerComponent = p.health;
        p.walker.leanObj = lean;
        p.walker.leanCol = head;

        var root = p.cameraRoot = new GameObject("Camera Root");
        root.transform.position = position + new Vector3(0f, 1.7f, 0f);
        root.transform.rotation = rotation;
        var main = p.mainCamera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        main.transform.SetParent(root.transform, false);
        var cam = main.AddComponent<Camera>();
        cam.fieldOfView = 75f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 600f;
        cam.backgroundColor = sky;
        p.kick = main.AddComponent<CameraKick>();
        p.kick.playerObj = player;
        p.look = main.AddComponent<SmoothMouseLook>();
        p.look.playerBody = player.transform;
        p.look.InputComponent = p.input;
        main.AddComponent<AudioListener>();

        var weaponCam = p.weaponCamera = new GameObject("Weapon Camera");
        weaponCam.transform.SetParent(main.transform, false);
        var wc = weaponCam.AddComponent<Camera>();
        wc.clearDepthOnly = true;
        wc.cullingMask = 1 << Layers.Weapon;
        wc.fieldOfView = 55f;
        wc.nearClipPlane = 0.01f;
        wc.farClipPlane = 10f;
        wc.depth = 1f;

        p.walker.CameraKickComponent = p.kick;
        p.health.mainCamTransform = main.transform;

        // The armoury ("Weapons", 17 slots) and the aiming component it brings to the player.
        AttachWeapons(p, WeaponsRig.Build(null, player, cam, wc));
        p.kick.IronsightsComponent = player.GetComponent<Ironsights>();
        return p;
    }

    /// <summary>Points the camera's references at the armoury root.</summary>
    public static void AttachWeapons(Parts p, GameObject weapons)
    {
        p.weapons = weapons;
        p.kick.weaponObj = weapons;
    }
}
