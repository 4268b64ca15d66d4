// PrefabPool — keeps the copies of a template that come and go all the time (shells, their bursts) for reuse: a copy
// whose time is up is switched off instead of removed, and the next launch switches it on again where it is wanted.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

/// <summary>
/// The copies of one template. A switched-off copy is free; <see cref="Take"/> places one and switches it on, so its
/// components' OnEnable re-arm it as a fresh launch; <see cref="Release(GameObject)"/> switches it off again. Copies go
/// with their scene; the pool forgets them then and builds new ones as needed.
/// </summary>
public sealed class PrefabPool
{
    static readonly Dictionary<Prefab, PrefabPool> pools = new();

    readonly Prefab template;
    readonly List<GameObject> copies = new(8);
    // Where the next search starts: the copy that has been free the longest is taken first, so the sound or smoke it
    // left behind has had the most time to end.
    int next;

    PrefabPool(Prefab template) => this.template = template;

    /// <summary>The pool of <paramref name="template"/>, made on first use.</summary>
    public static PrefabPool Of(Prefab template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new PrefabPool(template);
        return pool;
    }

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>, reused when one is free.</summary>
    public static GameObject Take(Prefab template, Vector3 position, Quaternion rotation) => Of(template).Take(position, rotation);

    /// <summary>Copies of this scene the pool holds, in use or free.</summary>
    public int Count
    {
        get
        {
            Prune();
            return copies.Count;
        }
    }

    /// <summary>Copies of this scene that are free.</summary>
    public int Free
    {
        get
        {
            Prune();
            int n = 0;
            for (int i = 0; i < copies.Count; i++)
                if (!copies[i].activeSelf) n++;
            return n;
        }
    }

    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        Prune();
        int n = copies.Count;
        for (int k = 0; k < n; k++)
        {
            int i = (next + k) % n;
            var copy = copies[i];
            if (copy.activeSelf) continue;
            next = (i + 1) % n;
            var member = copy.GetComponent<Member>()!;
            member.releaseAt = -1f;
            copy.transform.position = position;
            copy.transform.rotation = rotation;
            copy.SetActive(true);
            return copy;
        }
        return Build(position, rotation, warming: false);
    }

    /// <summary>Builds copies, switched off, until the pool holds <paramref name="count"/>: launches after this build
    /// nothing. Inside a scene builder the copies are set up with the scene and switch themselves off right after.</summary>
    public void Warm(int count)
    {
        Prune();
        while (copies.Count < count) Build(Vector3.Zero, Quaternion.Identity, warming: true);
    }

    /// <summary>Switches a pooled copy off, back into its pool; anything else is destroyed as before.</summary>
    public static void Release(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        if (copy.GetComponent<Member>() is null) { EngineObject.Destroy(copy); return; }
        copy.SetActive(false);
    }

    /// <summary><see cref="Release(GameObject)"/> after <paramref name="seconds"/> of game time.</summary>
    public static void Release(GameObject copy, float seconds)
    {
        if (copy.IsDestroyed) return;
        var member = copy.GetComponent<Member>();
        if (member is null) { EngineObject.Destroy(copy, seconds); return; }
        member.releaseAt = Time.time + MathF.Max(0f, seconds);
    }

    /// <summary>True while a pooled copy is being set up ahead of use: its components' OnEnable should show nothing.</summary>
    public static bool IsWarming(GameObject go) => go.GetComponent<Member>() is { warming: true };

    GameObject Build(Vector3 position, Quaternion rotation, bool warming)
    {
        var copy = EngineObject.Instantiate(template, position, rotation, warming ? WarmMember : PlainMember);
        copy.GetComponent<Member>()!.pool = this;
        copies.Add(copy);
        return copy;
    }

    static readonly Action<GameObject> PlainMember = go => go.AddComponent<Member>();
    static readonly Action<GameObject> WarmMember = go => go.AddComponent<Member>().warming = true;

    // A copy that goes is dropped at once: the pools outlive the level, and a gone copy would keep its scene in memory.
    void Forget(GameObject copy)
    {
        int i = copies.IndexOf(copy);
        if (i < 0) return;
        copies.RemoveAt(i);
        if (next > i) next--;
        if (next >= copies.Count) next = 0;
    }

    // Copies of a scene that has gone (or of another host's) are no longer ours.
    void Prune()
    {
        Scene? scene = null;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var copy = copies[i];
            scene ??= SceneManager.GetActiveScene();
            if (!copy.IsDestroyed && ReferenceEquals(copy.sceneOf, scene)) continue;
            copies.RemoveAt(i);
            if (next > i) next--;
        }
        if (next >= copies.Count) next = 0;
    }

    /// <summary>Marks a copy as the pool's and switches it off when its time is up.</summary>
    internal sealed class Member : GameBehaviour
    {
        public float releaseAt = -1f;
        public bool warming;
        internal PrefabPool? pool;

        public override void OnDestroy()
        {
            pool?.Forget(gameObject);
            pool = null;
        }

        // Added last, so this runs after the copy's own components have set themselves up.
        public override void OnEnable()
        {
            if (!warming) return;
            warming = false;
            gameObject.SetActive(false);
        }

        public override void Update()
        {
            if (releaseAt < 0f || Time.time < releaseAt) return;
            releaseAt = -1f;
            gameObject.SetActive(false);
        }
    }
}
