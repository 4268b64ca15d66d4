// ScriptedSoldiers — builders of the scripted enemies of a level: soldiers that walk a loop of four points, and tanks.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;

namespace Quorvale.Game.Scenes;

public static class ScriptedSoldiers
{
    public const float SoldierHeight = 1.8f, SoldierRadius = 0.32f;
    /// <summary>Seconds a fallen scripted soldier lies before it is cleared away.</summary>
    public const float BodyStayTime = 40f;
    public const float TankSpeed = 2.5f, TankHealth = 300f;

    /// <summary>
    /// A scripted soldier under <paramref name="parent"/> that starts at <paramref name="d"/> and walks the loop
    /// a → b → c → d (world points on the ground), waiting at least 11 s a leg. <paramref name="sniperOnly"/> makes it
    /// the kind only sniper rifles hurt (<see cref="SoldiersAI1"/>), else any weapon does (<see cref="SoldiersAI"/>).
    /// Its waypoints are made beside it under <paramref name="parent"/>; <paramref name="bonusScore"/> is the popup its
    /// death shows (the mission controller's <c>Bonus_Score</c>, which hides it again).
    /// </summary>
    public static GameObject Walker(Transform? parent, string area, bool sniperOnly, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        GameObject? bonusScore, float speed = SoldierAnimations.WalkSpeed, float health = 100f)
    {
        var go = new GameObject(sniperOnly ? "Scripted Sniper Target" : "Scripted Soldier") { tag = Tags.Flesh, layer = Layers.Enemy };
        go.transform.SetParent(parent, false);
        go.transform.position = d;
        go.transform.rotation = Quat.LookRotation(Flat(a - d), Vector3.UnitY);

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = SoldierHeight;
        capsule.radius = SoldierRadius;
        capsule.center = new Vector3(0f, SoldierHeight * 0.5f, 0f);

        // The rig sits under its own pivot, so the model can face the way it walks while the patrol turns the object.
        var model = VehicleModels.Pivot(go.transform, "Model", Vector3.Zero);
        model.layer = Layers.Enemy;
        HumanoidRig.Build(model.transform, SoldierTemplate.ColorsOf(area));
        var anim = model.AddComponent<Animation>();
        SoldierAnimations.AddTo(anim);

        Voice(go, 250f);
        ScriptedSoldier walker = sniperOnly ? go.AddComponent<SoldiersAI1>() : go.AddComponent<SoldiersAI>();
        Route(walker, parent, go.name, a, b, c, d);
        walker.speed = speed;
        walker.health = health;
        walker.Bonus_Score = bonusScore;
        walker.DestroyEffect = Dust;
        // Only the sniper-rifle kind sounds its death, and a soldier's death is a cry.
        walker.BlastSound = SoundBank.Shared.Death;

        var look = go.AddComponent<ScriptedSoldierLook>();
        look.AnimationComponent = anim;
        look.model = model.transform;
        look.body = BodyOf(area);
        walker.Look = look;
        return go;
    }

    /// <summary>
    /// A scripted tank (tagged "tank", hurt by any weapon) under <paramref name="parent"/>, starting at <paramref name="d"/>
    /// on the loop a → b → c → d. Its death blows it up with the blast sound, leaves its first child, the burning wreck,
    /// and removes the tank 3.1 s later. Not for levels 5, 10, 15 and 20, whose emplacement tank must be the only
    /// object tagged "tank".
    /// </summary>
    public static GameObject TankWalker(Transform? parent, Vector3 a, Vector3 b, Vector3 c, Vector3 d, GameObject? bonusScore,
        float speed = TankSpeed, float health = TankHealth)
    {
        var go = new GameObject("Scripted Tank") { tag = Tags.Tank, layer = Layers.Enemy };
        go.transform.SetParent(parent, false);
        go.transform.position = d;
        go.transform.rotation = Quat.LookRotation(Flat(a - d), Vector3.UnitY);

        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3.8f, 2.6f, 7.0f);
        box.center = new Vector3(0f, 1.3f, 0f);

        BurningWreck.Build(go.transform);                                           // child 0, shown by the death
        var model = VehicleModels.Tank(go.transform, "Model", Vector3.Zero, 0f);    // child 1

        Voice(go, 600f);
        var walker = go.AddComponent<SoldiersAI>();
        Route(walker, parent, go.name, a, b, c, d);
        walker.speed = speed;
        walker.health = health;
        walker.Bonus_Score = bonusScore;
        walker.BlastSound = SoundBank.Shared.Explosion;

        var look = go.AddComponent<ScriptedSoldierLook>();
        look.model = model.transform;
        look.turnSpeed = 60f;
        look.blastSize = 3.2f;
        look.blastHeight = 1.8f;
        walker.Look = look;
        return go;
    }

    static Prefab? dust;
    static readonly Dictionary<string, Prefab> bodies = new();

    /// <summary>The burst a fallen scripted soldier leaves where it stood.</summary>
    public static Prefab Dust => dust ??= PuffCloud.Template("Death Dust", new Color(0.45f, 0.36f, 0.28f, 0.7f), 1.4f);

    /// <summary>The body a scripted soldier of <paramref name="area"/> leaves: its rig falling with "death", cleared after a while.</summary>
    public static Prefab BodyOf(string area)
    {
        if (bodies.TryGetValue(area, out var p)) return p;
        var colors = SoldierTemplate.ColorsOf(area);
        p = new Prefab("Fallen Soldier", () =>
        {
            var root = new GameObject("Fallen Soldier");
            HumanoidRig.Build(root.transform, colors);
            var anim = root.AddComponent<Animation>();
            SoldierAnimations.AddTo(anim);
            anim.clip = SoldierAnimations.DeathClip;
            root.AddComponent<RemoveBody>().bodyStayTime = BodyStayTime;
            return root;
        });
        bodies[area] = p;
        return p;
    }

    static AudioSource Voice(GameObject go, float reach)
    {
        var voice = go.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.rolloffMode = AudioRolloffMode.Logarithmic;
        voice.minDistance = 5f;
        voice.maxDistance = reach;
        voice.dopplerLevel = 0f;
        return voice;
    }

    static void Route(ScriptedSoldier walker, Transform? parent, string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        walker.pointa = Point(parent, name + " a", a);
        walker.pointb = Point(parent, name + " b", b);
        walker.pointc = Point(parent, name + " c", c);
        walker.pointd = Point(parent, name + " d", d);
    }

    static GameObject Point(Transform? parent, string name, Vector3 at)
    {
        var p = new GameObject(name);
        p.transform.SetParent(parent, false);
        p.transform.position = at;
        return p;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
