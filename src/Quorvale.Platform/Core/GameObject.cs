// GameObject — a scene object: name, tag, layer, activation and its components.
namespace Quorvale.Platform;

/// <summary>
/// Keeps a scene object's identity, active flag and component list, and hands indexing, activation
/// and message dispatch to the World captured at construction. The constructor needs a current
/// host: it fills in the fields, attaches a Transform, then registers with the world. After that,
/// name, tag and active changes go through setters that keep the world informed, and both
/// AddComponent forms end in AttachComponent. Component lookups scan the list in insertion order
/// and skip destroyed entries, while the child and parent searches repeat that scan along the
/// Transform hierarchy.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, so it sits at index 0 and later components
    /// follow in the order they were added. Single lookups return the earliest match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal readonly World world;
    internal readonly long creationOrder;
    internal Scene scene;
    internal bool persistent;
    /// <summary>
    /// Read through activeInHierarchy, which also checks destroyed. SetActive doesn't write it
    /// directly but asks the world to refresh activation.
    /// </summary>
    internal bool activeInHierarchyCache = true;
    internal bool pendingActivation;   // set-up deferred by a builder
    /// <summary>Places in the world's object list and its name and tag indexes, so leaving them is O(1).</summary>
    internal int objectSlot = -1, nameSlot = -1, tagSlot = -1;
    string objName;
    string objTag = "Untagged";
    bool active = true;
    int objLayer;

    public Transform transform { get; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name)
    {
        world = GameHost.Require().World;
        objName = name ?? "";
        creationOrder = world.NextOrder();
        scene = world.activeScene;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Registration comes last, so the world receives an object whose name, order, scene and
        // transform are already set.
        world.Register(this);
    }

    /// <summary>A new object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name
    {
        get => objName;
        set
        {
            value ??= "";
            if (value == objName) return;
            // The world gets both names while objName still holds the old one; the early return
            // above spares the index when nothing changes.
            world.Rename(this, objName, value);
            objName = value;
        }
    }

    public string tag
    {
        get => objTag;
        set
        {
            // Null and empty both become "Untagged", so the tag is never empty and CompareTag("")
            // is false.
            value = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (value == objTag) return;
            world.Retag(this, objTag, value);
            objTag = value;
        }
    }

    public int layer
    {
        get => objLayer;
        // Accepts 0 to 31. Anything else throws before the assignment, leaving the old layer in
        // place.
        set => objLayer = value is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public GameObject gameObject => this;
    public bool activeSelf => active;
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;
    public Scene sceneOf => scene;
    public bool CompareTag(string t) => objTag == t;

    public void SetActive(bool value)
    {
        if (active == value || destroyed) return;
        active = value;
        // The flag must change before this call, since the refresh is handed only the object and
        // no new value.
        world.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Checked before an instance is created, so a wrong type leaves the object untouched.
        // CreateInstance then needs a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{objName}'");
        c.Attach(this);
        components.Add(c);
        // The world is told last, when the component already knows its owner and can be found in
        // the list.
        world.OnComponentAdded(c);
    }

    /// <summary>
    /// T is limited to class rather than Component, so an interface that a component implements can
    /// be searched for too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list. CollectInChildren relies on this to gather a whole
    /// subtree into one list; callers that reuse a list must clear it themselves.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(transform, includeInactive);

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        // An inactive object ends the search for its whole subtree, not just for itself. The walk
        // is depth-first, with an object's own components ahead of its children's.
        if (!includeInactive && !go.activeInHierarchy) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(transform, into, includeInactive);

    static void CollectInChildren<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy) return;
        t.gameObject.GetComponents(into);
        for (int i = 0; i < t.childCount; i++) CollectInChildren(t.GetChild(i), into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs until parent is null. Activation isn't checked, so
    /// components on inactive objects are found as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named operation on every component of this object that has one, at once.</summary>
    public void SendMessage(string methodName) => world.SendMessage(this, methodName, null, false);

    /// <summary>
    /// Passes true even for a null value, which tells the world an argument was supplied; the
    /// overload without a value passes false.
    /// </summary>
    public void SendMessage(string methodName, object? value) => world.SendMessage(this, methodName, value, true);

    public void BroadcastMessage(string methodName, object? value = null)
    {
        // Unlike SendMessage with a value, null here counts as no argument. This object gets the
        // message before its children, and inactive children are not filtered out here.
        world.SendMessage(this, methodName, value, value != null);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.BroadcastMessage(methodName, value);
    }

    /// <summary>The active object of that name, or null. Paths with '/' walk down from a root.</summary>
    public static GameObject? Find(string name) => GameHost.Require().World.Find(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Require().World.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Require().World.FindAllWithTag(tag);

    /// <summary>Fills <paramref name="into"/> with the active objects of the tag without allocating.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => GameHost.Require().World.FindAllWithTag(tag, into);
}
