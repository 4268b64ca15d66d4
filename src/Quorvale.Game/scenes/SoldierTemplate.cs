// SoldierTemplate — the enemy soldier of a mission area: rig, body and head zones, agent, clips, rifle, voice and mind.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;

namespace Quorvale.Game.Scenes;

public static class SoldierTemplate
{
    /// <summary>The body capsule stops at the neck, so a shot at the head meets the head zone first.</summary>
    public const float BodyHeight = 1.58f, BodyRadius = 0.28f;
    public const float HeadRadius = 0.15f;
    /// <summary>The eyes above the pivot, which stands on the ground.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>How a level's soldiers fight; one set per level, overridable per soldier in the level file.</summary>
    public sealed class Skill
    {
        public float hitPoints = 100f;
        public float damage = 3f;
        public int burstShots = 2;
        public int randomShots = 2;
        public float fireRate = 0.12f;
        public float delayShootTime = 0.6f;
        public float shotDuration = 1.2f;
        public float attackRange = 45f;
        public float shootRange = 35f;
        public float listenRange = 40f;
        public float range = 120f;
        public float walkSpeed = SoldierAnimations.WalkSpeed;
        public float runSpeed = SoldierAnimations.RunSpeed;

        public Skill Clone() => (Skill)MemberwiseClone();
    }

    /// <summary>Uniform colours of the four areas' soldiers.</summary>
    public static SoldierColors ColorsOf(string area) => area switch
    {
        "Desert Oil Field" => SoldierColors.Desert,
        "Frozen Snow Field" => SoldierColors.Snow,
        "Radar Hills" => SoldierColors.Urban,
        _ => SoldierColors.Woodland,
    };

    /// <summary>Footstep surface of an area's ground.</summary>
    public static IReadOnlyList<AudioClip> StepsOf(string area)
    {
        var s = SoundBank.Shared;
        return area switch { "Desert Oil Field" => s.StepsSand, "Frozen Snow Field" => s.StepsSnow, _ => s.StepsSoil };
    }

    /// <summary>
    /// Builds one soldier standing at <paramref name="position"/> (on the ground). Its fields are set as a level editor
    /// would; the deferred set-up of the scene builder or Instantiate runs its components afterwards.
    /// </summary>
    public static GameObject Build(string area, Skill skill, string tag, Vector3 position, float yaw, GameObject? finalKillCamera, bool useAnimator = false)
    {
        var colors = ColorsOf(area);
        var go = new GameObject("Soldier") { tag = tag, layer = Layers.Enemy };
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);

        // The body capsule is the object's first collider: sight tests and the kill accounting find it so.
        var body = go.AddComponent<CapsuleCollider>();
        body.height = BodyHeight;
        body.radius = BodyRadius;
        body.center = new Vector3(0f, BodyHeight * 0.5f, 0f);

        var hips = HumanoidRig.Build(go.transform, colors);                  // child 0
        var killCam = new GameObject("KillCam") { layer = Layers.Enemy };     // child 1: where the final-kill view starts
        killCam.transform.SetParent(go.transform, false);
        killCam.transform.localPosition = new Vector3(2.2f, 2.1f, 3.2f);
        killCam.transform.localRotation = Quat.LookRotation(new Vector3(-2.2f, -1.1f, -3.2f), Vector3.UnitY);

        // The head zone rides the animated head bone; it sits on a layer the player's bullets meet but no soldier's
        // sight or gun ray tests, so a soldier never blinds itself.
        var headBone = hips.FindDeep("Head")!;
        var zone = new GameObject("HeadZone") { tag = Tags.Head, layer = Layers.Default };
        zone.transform.SetParent(headBone, false);
        zone.transform.localPosition = new Vector3(0f, 0.13f, 0.01f);
        zone.AddComponent<SphereCollider>().radius = HeadRadius;

        var rifle = hips.FindDeep("Rifle")!;
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(rifle, false);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 0.70f);
        var flash = new GameObject("Muzzle Flash");
        flash.transform.SetParent(muzzle.transform, false);
        flash.transform.localScale = new Vector3(0.16f, 0.16f, 0.3f);
        var flashLook = flash.AddComponent<MeshRenderer>();
        flashLook.mesh = Mesh.Sphere;
        flashLook.material = FlashMaterial;
        flashLook.enabled = false;

        var agent = go.AddComponent<NavMeshAgent>();
        agent.height = 1.85f;
        agent.baseOffset = 0f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = 0.3f;

        Animation? anim = null;
        Animator? animator = null;
        if (useAnimator)
        {
            animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = SoldierAnimations.BuildController();
        }
        else
        {
            anim = go.AddComponent<Animation>();
            SoldierAnimations.AddTo(anim);
        }

        // The rifle's own voice, heard across the valley; the mind adds a 10 m footstep source of its own.
        var gunVoice = go.AddComponent<AudioSource>();
        gunVoice.playOnAwake = false;
        gunVoice.spatialBlend = 1f;
        gunVoice.rolloffMode = AudioRolloffMode.Logarithmic;
        gunVoice.minDistance = 6f;
        gunVoice.maxDistance = 400f;
        gunVoice.dopplerLevel = 0f;

        var gun = go.AddComponent<NPCAttack>();
        gun.muzzleFlash = flashLook;
        gun.fireFx = gunVoice;
        gun.muzzle = muzzle.transform;
        gun.firesnd = SoundBank.Shared.RifleShot;
        gun.damage = skill.damage;
        gun.burstShots = skill.burstShots;
        gun.randomShots = skill.randomShots;
        gun.fireRate = skill.fireRate;
        gun.range = skill.range;

        var flinch = go.AddComponent<HitFlinch>();
        flinch.voice = gunVoice;
        flinch.pain = SoundBank.Shared.PainBig;

        var hurt = go.AddComponent<CharacterDamage>();
        hurt.hitPoints = skill.hitPoints;
        hurt.dieSound = SoundBank.Shared.Death;
        hurt.removeBody = true;
        hurt.bodyStayTime = 40f;
        hurt.camera = finalKillCamera;
        hurt.deadReplacement = DeadReplacementOf(area);

        var ai = go.AddComponent<AI>();
        ai.useAnimator = useAnimator;
        ai.AnimationComponent = anim;
        ai.AnimatorComponent = animator;
        ai.walkSpeed = skill.walkSpeed;
        ai.runSpeed = skill.runSpeed;
        ai.speedAmt = skill.walkSpeed;
        ai.eyeHeight = EyeHeight;
        ai.attackRange = skill.attackRange;
        ai.attackRangeAmt = skill.attackRange;
        ai.shootRange = skill.shootRange;
        ai.listenRange = skill.listenRange;
        ai.delayShootTime = skill.delayShootTime;
        ai.shotDuration = skill.shotDuration;
        ai.shootAngle = 8f;
        ai.rotationSpeed = 4f;
        ai.factionNum = 2;
        ai.walkStepTime = 0.5f;
        ai.runStepTime = 0.32f;
        ai.footSteps = new List<AudioClip>(StepsOf(area));
        return go;
    }

    /// <summary>A prefab of an area's soldier for spawners.</summary>
    public static Prefab PrefabOf(string area, Skill skill, string tag, GameObject? finalKillCamera) =>
        new("Soldier", () => Build(area, skill, tag, Vector3.Zero, 0f, finalKillCamera));

    static readonly Material FlashMaterial = new(new Color(1f, 0.8f, 0.35f)) { unlit = true, emission = 1f };

    static readonly Dictionary<string, Prefab> deadByArea = new();

    /// <summary>The ragdoll that takes a dead soldier's place, one template per area.</summary>
    public static Prefab DeadReplacementOf(string area)
    {
        if (!deadByArea.TryGetValue(area, out var p)) deadByArea[area] = p = SoldierRagdoll.Template(ColorsOf(area));
        return p;
    }
}
