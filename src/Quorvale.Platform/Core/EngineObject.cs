// EngineObject — base of scene objects and components; holds the engine statics game code calls unqualified.
using System.Numerics;

namespace Quorvale.Platform;

public abstract class EngineObject
{
    static int nextId;
    readonly int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name { get; set; } = "";
    public int GetInstanceID() => instanceId;

    /// <summary>True once the object has been destroyed; == null also reads true then.</summary>
    public bool IsDestroyed => destroyed;

    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Removes the object at the end of the frame, after <paramref name="seconds"/> of game time when given.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.destroyed) return;
        GameHost.Require().World.QueueDestroy(obj, seconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        GameHost.Require().World.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.persistent = true;
    }

    public static GameObject Instantiate(Prefab prefab) => Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) =>
        Instantiate(prefab, position, rotation, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Action<GameObject>? configure) =>
        Instantiate(prefab, position, rotation, null, configure);

    public static GameObject Instantiate(Prefab prefab, Transform parent) =>
        Instantiate(prefab, parent.position, parent.rotation, parent, null);

    /// <summary>
    /// Builds a copy of the template, places it, lets <paramref name="configure"/> set fields,
    /// and only then runs the copy's deferred Awake and OnEnable.
    /// </summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent,
        Action<GameObject>? configure)
    {
        var world = GameHost.Require().World;
        world.BeginDefer();
        GameObject root;
        try
        {
            root = prefab.Build();
            if (parent is not null) root.transform.SetParent(parent, false);
            root.transform.position = position;
            root.transform.rotation = rotation;
            configure?.Invoke(root);
        }
        finally
        {
            world.EndDefer();
        }
        return root;
    }

    public static T? FindObjectOfType<T>() where T : class => GameHost.Require().World.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => GameHost.Require().World.FindObjectsOfType<T>();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>An object reads as false once destroyed, as the game's null checks expect.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => instanceId;
    public override string ToString() => name;
}

/// <summary>A template of scene content built at run time: projectiles, effects, ragdolls, spawned soldiers.</summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;
    public string name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal GameObject Build() => build();
}
