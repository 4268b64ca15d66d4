// World — the host's object registry and dispatcher: indexes, set-up order, callbacks, routines,
// delayed calls and end-of-frame destruction.
using System.Collections;
using System.Reflection;

namespace Quorvale.Platform;

/// <summary>
/// Keeps the host's objects in creation order and by name and tag, and drives the callbacks,
/// routines, delayed calls and removals of their components. New components pass through
/// OnComponentAdded to RefreshComponent, which brings Awake and the enabled state up to date; Start
/// waits for RunPendingStarts, and the dispatch passes skip whatever is not both live and started.
/// Slot numbers kept on objects and components point into the lists, so code that moves an entry
/// must rewrite its slot. Removal leaves null holes, which ProcessDestroyQueue and UnloadScene
/// close after the destroying is done.
/// </summary>
internal sealed class World
{
    internal readonly GameHost host;
    internal Scene activeScene;
    /// <summary>
    /// Persistent roots are moved here when the active scene unloads, so they no longer count among
    /// that scene's roots.
    /// </summary>
    internal readonly Scene persistentScene;

    // Destroying must not cost a search of these: an object or component knows its place in each, leaves a
    // hole there (the order of the rest is creation order, which callbacks keep), and the holes are closed up
    // at the end of a frame once they are a good part of the list, so each removal costs O(1) on average.
    readonly List<GameObject> objects = new(1024);
    /// <summary>
    /// Null entries in objects. It must go up with each hole made, because ObjectCount subtracts it
    /// and CompactObjects does nothing while it is zero.
    /// </summary>
    int deadObjects;
    /// <summary>
    /// Names compare ordinally, so "Door" and "door" are different keys. A bucket stays in the
    /// table after its last object leaves and is used again for the next one.
    /// </summary>
    readonly Dictionary<string, Bucket> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Bucket> byTag = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised before it is handed out, so the first number is 1 and later ones only grow.
    /// </summary>
    long order;

    // Per-frame callback lists, in creation order.
    readonly List<GameBehaviour?> updateList = new(1024);
    readonly List<GameBehaviour?> lateList = new(256);
    readonly List<GameBehaviour?> fixedList = new(256);
    /// <summary>
    /// Holes of all three callback lists together: a component that sat in each of them adds three
    /// when it goes.
    /// </summary>
    int deadCallbacks;

    readonly List<GameBehaviour> startQueue = new(256);
    /// <summary>
    /// Start can make further components live, and those join startQueue while this separate list
    /// is being walked.
    /// </summary>
    readonly List<GameBehaviour> startBatch = new(256);
    readonly List<Coroutine> routines = new(256);
    readonly List<DelayedCall> invokes = new(64);
    readonly List<PendingDestroy> destroyQueue = new(64);
    readonly List<GameObject> deferred = new(256);
    /// <summary>
    /// Builders may nest; only the EndDefer that brings this back to zero activates the waiting
    /// objects.
    /// </summary>
    int deferDepth;

    static readonly Dictionary<Type, CallbackMask> callbackCache = new();
    /// <summary>
    /// Shared by all worlds, hence the lock around its use. A failed search is kept as null, so a
    /// missing name is searched for once per type.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    /// <summary>
    /// Compiles the code of the engine's tables, queues and lists over structs (any thread): the runtime's collections
    /// instantiated over them are not in any precompiled image, so each first call is a full compile, and a level's
    /// load met dozens of them on the main thread.
    /// </summary>
    internal static void WarmCode()
    {
        var masks = new Dictionary<Type, CallbackMask>();
        foreach (var t in new[] { typeof(World), typeof(GameObject), typeof(Transform), typeof(GameBehaviour), typeof(Component) })
            masks[t] = masks.TryGetValue(t, out var m) ? m : default;
        var calls = new List<DelayedCall> { default, default };
        calls[1] = calls[0];
        calls.RemoveAll(static d => d.cancelled);
        var queue = new List<PendingDestroy> { default, default };
        // Both entries are default values with a null target, so the test holds and RemoveRange
        // really runs.
        if (queue.Count > 1 && queue[1].target is null) queue.RemoveRange(0, 1);
        queue.RemoveAll(static p => p.target is null);
        // Points of meshes, river banks and paths; input bindings; the interface layout's items.
        WarmList(typeof(System.Numerics.Vector3));
        WarmList(typeof(System.Numerics.Vector2));
        WarmList(typeof(InputBinding));
        WarmList(typeof(UiItem));
        WarmList(typeof(DelayedCall));
        // The scene table's lookup by name.
        _ = new List<(string, Action<Scene>)> { ("warm", static _ => { }) }.FindIndex(static s => s.Item1 == "");
        StoredSettings.WarmCode();
        PhysicsSystem.WarmListCode();
        NavMeshBaker.WarmCode();
    }

    /// <summary>
    /// A list of <paramref name="element"/> made, filled past its first room, read, walked, copied and emptied. Called
    /// through reflection, so each method is compiled as itself: called from generic code it would be inlined there,
    /// and the caller in the game would still meet it uncompiled.
    /// </summary>
    internal static void WarmList(Type element)
    {
        var type = typeof(List<>).MakeGenericType(element);
        var list = Activator.CreateInstance(type)!;
        object? item = Activator.CreateInstance(element);
        var add = type.GetMethod("Add")!;
        // A list made without a capacity first gets room for four items, so the fifth Add goes
        // through the growing code as well.
        for (int i = 0; i < 5; i++) add.Invoke(list, [item]);
        _ = type.GetProperty("Count")!.GetValue(list);
        _ = type.GetProperty("Item")!.GetValue(list, [0]);
        _ = type.GetMethod("ToArray")!.Invoke(list, null);
        // The enumerator is a struct, boxed here by reflection; MoveNext and Current are both
        // invoked on that one box, so the step taken is the step read.
        var walk = type.GetMethod("GetEnumerator")!.Invoke(list, null)!;
        var walkType = walk.GetType();
        walkType.GetMethod("MoveNext")!.Invoke(walk, null);
        _ = walkType.GetProperty("Current")!.GetValue(walk);
        walkType.GetMethod("Dispose")!.Invoke(walk, null);
        _ = Activator.CreateInstance(type, 4);
        // The array is passed as a single argument, which selects the constructor that copies a
        // collection.
        _ = Activator.CreateInstance(type, Array.CreateInstance(element, 1));
        type.GetMethod("Clear")!.Invoke(list, null);
    }

    internal World(GameHost host)
    {
        this.host = host;
        activeScene = new Scene(this, "", -1);
        persistentScene = new Scene(this, "DontDestroyOnLoad", -1);
    }

    internal long NextOrder() => ++order;
    internal int ObjectCount => objects.Count - deadObjects;

    /// <summary>Every registered object, in creation order.</summary>
    internal IReadOnlyList<GameObject> Objects
    {
        get
        {
            // Callers get the list itself, not a copy, so the holes have to go first. Registering
            // or destroying objects while enumerating it disturbs the enumeration.
            CompactObjects();
            return objects;
        }
    }

    // ---------- registry ----------

    internal void Register(GameObject go)
    {
        // Taken before the Add, when Count is still the index the object is about to get.
        go.objectSlot = objects.Count;
        objects.Add(go);
        go.nameSlot = AddName(go.name, go);
        go.tagSlot = AddTag(go.tag, go);
        if (deferDepth > 0)
        {
            // While this is set RefreshComponent returns at once, so components added during the
            // build get no Awake until EndDefer.
            go.pendingActivation = true;
            deferred.Add(go);
        }
    }

    /// <summary>The objects of one name or one tag, in creation order, with holes where some left.</summary>
    sealed class Bucket(bool names)
    {
        public readonly List<GameObject?> items = new(1);
        public int dead;

        /// <summary>
        /// Leaves a hole, and closes up once more than half of the slots are holes, rewriting the
        /// slot of each object that moves. With 4 slots the first two removals only leave holes (2
        /// * 2 &lt;= 4); the third compacts the bucket to its one remaining object.
        /// </summary>
        public void Remove(int slot)
        {
            // The unsigned compare rejects negative and too large slots in one test. A slot
            // already empty is ignored, so a hole is not counted twice.
            if ((uint)slot >= (uint)items.Count || items[slot] is null) return;
            items[slot] = null;
            if (++dead * 2 <= items.Count) return;
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var go = items[i];
                if (go is null) continue;
                if (names) go.nameSlot = kept; else go.tagSlot = kept;
                items[kept++] = go;
            }
            items.RemoveRange(kept, items.Count - kept);
            dead = 0;
        }
    }

    int AddName(string name, GameObject go) => Add(byName, name, go, true);
    int AddTag(string tag, GameObject go) => Add(byTag, tag, go, false);

    /// <summary>
    /// Returns the slot the object must keep for its later removal. The object goes to the end, so
    /// one that is renamed or retagged comes after those already under the key, whatever its age.
    /// </summary>
    static int Add(Dictionary<string, Bucket> index, string key, GameObject go, bool names)
    {
        if (!index.TryGetValue(key, out var bucket)) index[key] = bucket = new Bucket(names);
        bucket.items.Add(go);
        return bucket.items.Count - 1;
    }

    internal void Rename(GameObject go, string oldName, string newName)
    {
        // A destroyed object has already left its buckets, and adding it again would put it back
        // into the index.
        if (go.destroyed) return;
        // The old slot is only valid in the old bucket, so this must happen before AddName
        // overwrites it.
        if (byName.TryGetValue(oldName, out var b)) b.Remove(go.nameSlot);
        go.nameSlot = AddName(newName, go);
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.destroyed) return;
        if (byTag.TryGetValue(oldTag, out var b)) b.Remove(go.tagSlot);
        go.tagSlot = AddTag(newTag, go);
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // For "/Level/Door/Handle" the first part is "Level", looked up in the index, and the
            // rest, "Door/Handle", is left to Transform.Find.
            string[] parts = name.TrimStart('/').Split('/', 2);
            if (!byName.TryGetValue(parts[0], out var roots)) return null;
            foreach (var r in roots.items)
            {
                // The first name of a path must be a root. When the rest is missing or inactive
                // under one root, the next root of the same name is tried.
                if (r is null || r.transform.parent is not null) continue;
                var t = r.transform.Find(parts[1]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // For a plain name the object may sit at any depth. Inactive ones are passed over, so the
        // result is the first active object in the bucket, or null.
        if (!byName.TryGetValue(name, out var bucket)) return null;
        var list = bucket.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { activeInHierarchy: true } go) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var bucket)) return null;
        var list = bucket.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { activeInHierarchy: true } go) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindAllWithTag(tag, result);
        return result.ToArray();
    }

    internal void FindAllWithTag(string tag, List<GameObject> into)
    {
        // Cleared before the lookup, so an unknown tag gives an empty list and not the results of
        // an earlier search.
        into.Clear();
        if (!byTag.TryGetValue(tag, out var bucket)) return;
        var list = bucket.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { activeInHierarchy: true } go) into.Add(go);
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        // Walks all objects and their components, so the cost grows with the world. T may be an
        // interface; a disabled Behaviour does not match, while components of other kinds have no
        // such switch to check.
        foreach (var go in objects)
        {
            if (go is null || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var go in objects)
        {
            if (go is null || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) result.Add(t);
        }
        return result.ToArray();
    }

    internal GameObject[] RootsOf(Scene s)
    {
        var result = new List<GameObject>();
        foreach (var go in objects)
            if (go is not null && go.scene == s && go.transform.parent is null && !go.destroyed) result.Add(go);
        return result.ToArray();
    }

    // ---------- set-up order ----------

    internal void BeginDefer() => deferDepth++;

    internal void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Object by object in creation order, component by component in the order added.
        foreach (var go in deferred) go.pendingActivation = false;
        // Awake may create objects or open another deferred build, which would change the list
        // during the walk. The batch is therefore copied and the list emptied before any component
        // is activated.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var go in batch)
        {
            // The Awake of an earlier object in the batch may have destroyed this one.
            if (go.destroyed) continue;
            ActivateComponents(go);
        }
    }

    internal bool Deferring => deferDepth > 0;

    internal void OnComponentAdded(Component c)
    {
        if (c is GameBehaviour gb)
        {
            // Only types that override a per-frame callback join its list. They join as soon as
            // they are added, even on an inactive object, since the dispatch passes test live and
            // started themselves.
            var mask = CallbacksOf(gb.GetType());
            gb.callbacks = mask;
            if ((mask & CallbackMask.Update) != 0) { gb.updateSlot = updateList.Count; updateList.Add(gb); }
            if ((mask & CallbackMask.LateUpdate) != 0) { gb.lateSlot = lateList.Count; lateList.Add(gb); }
            if ((mask & CallbackMask.FixedUpdate) != 0) { gb.fixedSlot = fixedList.Count; fixedList.Add(gb); }
        }
        var go = c.gameObject;
        // The object is already on the deferred list; EndDefer will reach this component along
        // with the others, and a second entry is not wanted.
        if (go.pendingActivation) return;
        if (deferDepth > 0)
        {
            // A component added to an older object inside a builder waits with the builder's objects.
            go.pendingActivation = true;
            deferred.Add(go);
            return;
        }
        RefreshComponent(c);
    }

    static CallbackMask CallbacksOf(Type t)
    {
        lock (callbackCache)
        {
            // Reflection runs once per type; later components of the same type take the stored
            // mask.
            if (callbackCache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, nameof(GameBehaviour.Update))) m |= CallbackMask.Update;
            if (Overrides(t, nameof(GameBehaviour.LateUpdate))) m |= CallbackMask.LateUpdate;
            if (Overrides(t, nameof(GameBehaviour.FixedUpdate))) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, nameof(GameBehaviour.Start))) m |= CallbackMask.Start;
            if (Overrides(t, nameof(GameBehaviour.OnTriggerEnter))) m |= CallbackMask.TriggerEnter;
            if (Overrides(t, nameof(GameBehaviour.OnTriggerExit))) m |= CallbackMask.TriggerExit;
            if (Overrides(t, nameof(GameBehaviour.OnCollisionEnter))) m |= CallbackMask.CollisionEnter;
            callbackCache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance);
        // The lookup yields the most derived version, so GameBehaviour is the declaring type only
        // if no class in between overrides the method. An override inherited from a middle class
        // therefore counts.
        return mi is not null && mi.DeclaringType != typeof(GameBehaviour);
    }

    /// <summary>Brings a component's Awake/OnEnable/OnDisable in line with its object's state.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        var go = c.gameObject;
        if (go.pendingActivation) return;
        bool active = go.activeInHierarchyCache && !go.destroyed;
        if (active && !c.awoken)
        {
            // Set before the call, so that a refresh triggered from within Awake does not run
            // Awake a second time.
            c.awoken = true;
            Guard(c, static x => x.EngineAwake());
            // Awake can destroy the component, or switch its object off, so the state is read
            // again before enabling.
            if (c.destroyed || go.pendingActivation) return;
            active = go.activeInHierarchyCache && !go.destroyed;
        }
        bool want = active && c.awoken && c.WantsEnabled;
        if (want == c.live) return;
        // Stored before the callback: a nested refresh then compares with the new state and does
        // not repeat the same enable or disable.
        c.live = want;
        if (want) Guard(c, static x => x.EngineEnable());
        else Guard(c, static x => x.EngineDisable());
    }

    void ActivateComponents(GameObject go)
    {
        // Count is read on each turn, so components added by an Awake in this loop are reached
        // too. Refreshing one that is already up to date changes nothing.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
    }

    internal void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parent;
        bool now = go.activeSelf && (parent is null || parent.gameObject.activeInHierarchyCache);
        // Children depend on this object only through the cached flag, so if it is unchanged the
        // whole subtree can be left alone. Switching an object on under an inactive parent ends
        // here, as the result is still false.
        if (now == go.activeInHierarchyCache) return;
        // Written before the components and children are handled, because both read it to work out
        // their own state.
        go.activeInHierarchyCache = now;
        ActivateComponents(go);
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].gameObject);
    }

    /// <summary>
    /// A new parent may be inactive while the old one was active, or the reverse, so the subtree's
    /// state is worked out again. An object detached to the root keeps the scene it was in.
    /// </summary>
    internal void OnParentChanged(GameObject go)
    {
        if (go.destroyed) return;
        // Move to the parent's scene so that loads keep or drop the subtree as one.
        var parent = go.transform.parent;
        if (parent is not null) go.scene = parent.gameObject.scene;
        RefreshActivation(go);
    }

    internal void QueueStart(GameBehaviour gb)
    {
        if (gb.started || gb.startQueued) return;
        gb.startQueued = true;
        startQueue.Add(gb);
    }

    /// <summary>Runs Start of every live component that has not started yet, in creation order.</summary>
    internal void RunPendingStarts()
    {
        // Components that become live during a Start are queued and run in a further batch of this
        // same call, so the sort holds within a batch and not across batches.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            if (startBatch.Count > 1) startBatch.Sort(static (a, b) => a.order.CompareTo(b.order));
            for (int i = 0; i < startBatch.Count; i++)
            {
                var gb = startBatch[i];
                // Cleared even if Start cannot run now, or QueueStart would refuse the component
                // when it becomes live later.
                gb.startQueued = false;
                if (gb.destroyed || gb.started) continue;
                if (!gb.live)
                {
                    // Start waits until the component is first live.
                    continue;
                }
                // Set for types without a Start as well, since the dispatch passes need it, and
                // before the call, so a Start that throws is not tried again.
                gb.started = true;
                if ((gb.callbacks & CallbackMask.Start) != 0) Guard(gb, static x => ((GameBehaviour)x).Start());
            }
        }
        startBatch.Clear();
    }

    // ---------- dispatch ----------

    internal void DispatchFixedUpdate()
    {
        // The count is fixed at the start, so components added during the pass wait for the next
        // one. Those destroyed meanwhile turn to null in place and the indexes stay valid.
        int n = fixedList.Count;
        for (int i = 0; i < n; i++)
        {
            var gb = fixedList[i];
            if (gb is null || !gb.live || !gb.started) continue;
            if (host.CatchExceptions)
            {
                try { gb.FixedUpdate(); }
                catch (Exception e) { Report(gb, e); }
            }
            else gb.FixedUpdate();
        }
    }

    internal void DispatchUpdate()
    {
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var gb = updateList[i];
            // An earlier Update in this pass may have disabled or destroyed this component, so
            // both are tested right before the call.
            if (gb is null || !gb.live || !gb.started) continue;
            if (host.CatchExceptions)
            {
                try { gb.Update(); }
                catch (Exception e) { Report(gb, e); }
            }
            else gb.Update();
        }
    }

    internal void DispatchLateUpdate()
    {
        int n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            var gb = lateList[i];
            if (gb is null || !gb.live || !gb.started) continue;
            // When exceptions are caught, one failing component does not keep the rest from
            // running; otherwise the exception leaves the pass at once.
            if (host.CatchExceptions)
            {
                try { gb.LateUpdate(); }
                catch (Exception e) { Report(gb, e); }
            }
            else gb.LateUpdate();
        }
    }

    void Report(Component c, Exception e) => Log.Write($"{c.GetType().Name} on '{(c.destroyed ? "?" : c.gameObject.name)}' failed: {e}");

    void Guard(Component c, Action<Component> call)
    {
        if (!host.CatchExceptions) { call(c); return; }
        try { call(c); }
        catch (Exception e) { Report(c, e); }
    }

    /// <summary>
    /// Closes the holes destroyed objects and components left, once they are a fair part of the lists (or at
    /// once when <paramref name="now"/>). Only between frames: a dispatch pass walks these lists by index.
    /// </summary>
    void CompactLists(bool now = false)
    {
        // Holes are closed when they reach a quarter of the entries of the three lists: with 1000
        // entries, 250 holes trigger it and 249 do not.
        if (deadCallbacks > 0 && (now || deadCallbacks * 4 >= updateList.Count + lateList.Count + fixedList.Count))
        {
            Compact(updateList, 0);
            Compact(lateList, 1);
            Compact(fixedList, 2);
            deadCallbacks = 0;
        }
        if (deadObjects > 0 && (now || deadObjects * 4 >= objects.Count)) CompactObjects();
    }

    static void Compact(List<GameBehaviour?> list, int which)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var gb = list[i];
            if (gb is null) continue;
            // The caller's number names the slot field belonging to this list: 0 for update, 1 for
            // late update, 2 for fixed update. A mismatch would leave slots pointing into the
            // wrong list.
            if (which == 0) gb.updateSlot = kept; else if (which == 1) gb.lateSlot = kept; else gb.fixedSlot = kept;
            list[kept++] = gb;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    void CompactObjects()
    {
        if (deadObjects == 0) return;
        int kept = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null) continue;
            go.objectSlot = kept;
            objects[kept++] = go;
        }
        objects.RemoveRange(kept, objects.Count - kept);
        deadObjects = 0;
    }

    // ---------- routines ----------

    internal Coroutine StartRoutine(GameBehaviour owner, IEnumerator routine, string? name)
    {
        // A cached enumerator started again gets its finished handle back: restarting allocates nothing.
        var co = owner.TakeFinished(routine);
        if (co is not null) co.Restart(name);
        else co = new Coroutine(owner, routine, name);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            // Matches what a scene editor's engine does: an inactive object cannot run routines.
            Log.Write($"routine {name ?? "?"} not started: '{(owner.destroyed ? "?" : owner.gameObject.name)}' is inactive");
            // The caller still gets a handle and not null, but a stopped one that never enters the
            // routine lists.
            co.Stop();
            return co;
        }
        (owner.routines ??= new List<Coroutine>(2)).Add(co);
        // A handle reused before the end-of-frame pass dropped it is still listed, and must not run twice.
        if (!co.listed)
        {
            co.listed = true;
            routines.Add(co);
        }
        // Advanced once within the starting call, without waiting for the next frame pass.
        co.Advance(this);
        return co;
    }

    internal Coroutine? StartRoutineByName(GameBehaviour owner, string methodName, object? arg, bool hasArg)
    {
        var mi = FindMethod(owner.GetType(), methodName, hasArg);
        // The method must return an IEnumerator; any other return type is treated like a missing
        // method, logged, and answered with null.
        if (mi is null || !typeof(IEnumerator).IsAssignableFrom(mi.ReturnType))
        {
            Log.Write($"{owner.GetType().Name} has no routine {methodName}");
            return null;
        }
        var e = (IEnumerator)mi.Invoke(owner, hasArg ? [arg] : null)!;
        return StartRoutine(owner, e, methodName);
    }

    internal void ResumeFrameRoutines()
    {
        var time = host.Time;
        // Routines started by another routine were already advanced on starting, so they are left
        // out of this pass. The second test in the loop covers a list that shrinks meanwhile.
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.isDone || co.wait == WaitKind.FixedStep) continue;
            if (co.DueInFrame(time)) co.Advance(this);
        }
        // The fixed-step pass drops nothing, so routines that finish there stay listed until this
        // runs.
        DropFinishedRoutines();
    }

    void DropFinishedRoutines()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            // Clearing the flag lets StartRoutine list the handle again if its enumerator is
            // reused.
            if (co.isDone) { co.listed = false; continue; }
            routines[kept++] = co;
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    internal void ResumeFixedRoutines()
    {
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            var co = routines[i];
            if (!co.isDone && co.wait == WaitKind.FixedStep) co.Advance(this);
        }
    }

    // ---------- delayed calls ----------

    // A value in a list the queue reuses, so scheduling a call allocates nothing.
    struct DelayedCall
    {
        public GameBehaviour owner;
        public string name;
        public Action<GameBehaviour> call;
        public double due;
        /// <summary>
        /// Seconds between repeats; zero or less means the call runs once.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    internal void ScheduleInvoke(GameBehaviour owner, string methodName, float delay, float repeat)
    {
        var call = FindCall(owner.GetType(), methodName);
        if (call is null)
        {
            Log.Write($"{owner.GetType().Name} has no operation {methodName} to call later");
            return;
        }
        // A negative delay counts as zero, which makes the call due at the next RunDueInvokes.
        invokes.Add(new DelayedCall { owner = owner, name = methodName, call = call, due = host.Time.timeAsDouble + MathF.Max(0f, delay), repeat = repeat });
    }

    /// <summary>
    /// A null name cancels all calls of the owner. Entries are only marked, not removed, because
    /// this may be called from a delayed call while RunDueInvokes walks the list.
    /// </summary>
    internal void CancelInvokes(GameBehaviour owner, string? name)
    {
        for (int i = 0; i < invokes.Count; i++)
        {
            var d = invokes[i];
            if (d.cancelled || !ReferenceEquals(d.owner, owner) || (name is not null && d.name != name)) continue;
            d.cancelled = true;
            // The entry is a struct and d is a copy, so the mark is lost unless it is written
            // back.
            invokes[i] = d;
        }
    }

    internal bool IsInvoking(GameBehaviour owner, string? name)
    {
        for (int i = 0; i < invokes.Count; i++)
        {
            var d = invokes[i];
            // A call that runs once is marked cancelled before it is made, so from inside it this
            // returns false; a repeating call still reports true.
            if (!d.cancelled && ReferenceEquals(d.owner, owner) && (name is null || d.name == name)) return true;
        }
        return false;
    }

    internal void RunDueInvokes()
    {
        double now = host.Time.timeAsDouble;
        // Calls scheduled by a delayed call wait for the next pass, even with no delay.
        int n = invokes.Count;
        for (int i = 0; i < n && i < invokes.Count; i++)
        {
            var d = invokes[i];
            if (d.cancelled || now < d.due) continue;
            // The next time counts from the due time and not from now, so repeats do not drift.
            // Due at 1.0 with repeat 0.5 and now at 2.2, it runs once and becomes due at 1.5;
            // later passes catch up, one call each.
            if (d.repeat > 0f && !d.owner.destroyed) d.due += d.repeat;
            else d.cancelled = true;
            // Stored before the call, which may cancel or schedule calls of its own.
            invokes[i] = d;
            if (d.owner.destroyed) continue;
            if (host.CatchExceptions)
            {
                try { d.call(d.owner); }
                catch (Exception e) { Report(d.owner, e is TargetInvocationException { InnerException: { } inner } ? inner : e); }
            }
            else
            {
                try { d.call(d.owner); }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // Throws the operation's own exception with its stack trace kept, in place of
                    // the reflection wrapper.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
        }
        if (invokes.Count > 0) invokes.RemoveAll(static d => d.cancelled);
    }

    static readonly Dictionary<(Type, string), Action<GameBehaviour>?> callCache = new();

    /// <summary>A call of the named operation of type <paramref name="t"/>, made once per type and name and kept.</summary>
    static Action<GameBehaviour>? FindCall(Type t, string name)
    {
        // FindMethod takes the lock on methodCache inside this one; taking them in the opposite
        // order elsewhere could deadlock.
        lock (callCache)
        {
            if (callCache.TryGetValue((t, name), out var call)) return call;
            var mi = FindMethod(t, name, false);
            call = mi is null ? null : MakeCall(mi);
            callCache[(t, name)] = call;
            return call;
        }
    }

    // Kept apart from the lookup: a lambda's captured locals would cost an allocation on every call of it.
    static Action<GameBehaviour> MakeCall(MethodInfo mi)
    {
        // A typed delegate where the operation returns nothing; reflection for anything else.
        if (mi.ReturnType == typeof(void) && mi.DeclaringType is { } dt && typeof(GameBehaviour).IsAssignableFrom(dt))
            return (Action<GameBehaviour>)typeof(World).GetMethod(nameof(TypedCall), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(dt).Invoke(null, [mi])!;
        // An exception thrown through this path arrives wrapped in TargetInvocationException,
        // which RunDueInvokes unwraps.
        return gb => mi.Invoke(gb, null);
    }

    static Action<GameBehaviour> TypedCall<T>(MethodInfo mi) where T : GameBehaviour
    {
        // T is the type that declares the method, and the delegate takes the instance as its
        // argument. The cast below holds because the cached call is used for owners of the type it
        // was looked up on.
        var typed = mi.CreateDelegate<Action<T>>();
        return gb => typed((T)gb);
    }

    static MethodInfo? FindMethod(Type t, string name, bool oneArg)
    {
        // A slash cannot occur in a C# method name, so the form with one argument never shares a
        // key with the form without.
        var key = (t, oneArg ? name + "/1" : name);
        lock (methodCache)
        {
            if (methodCache.TryGetValue(key, out var mi)) return mi;
            mi = null;
            // Reflection does not return a base class's private methods from a derived type, so
            // each level is searched by itself, starting with the most derived.
            for (var x = t; x is not null && mi is null; x = x.BaseType)
            {
                foreach (var m in x.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    int pc = m.GetParameters().Length;
                    // Only the number of parameters is compared, not their types; the first match
                    // wins.
                    if (oneArg ? pc == 1 : pc == 0) { mi = m; break; }
                }
            }
            methodCache[key] = mi;
            return mi;
        }
    }

    internal void SendMessage(GameObject go, string methodName, object? value, bool hasValue)
    {
        // A copy, because the methods called may add or remove components.
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            var t = c.GetType();
            // With a value, a method taking one argument is preferred; failing that, one without
            // arguments is called and the value is dropped.
            var mi = hasValue ? FindMethod(t, methodName, true) : null;
            object?[]? args = null;
            if (mi is not null) args = [value];
            else mi = FindMethod(t, methodName, false);
            if (mi is null) continue;
            try { mi.Invoke(c, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                if (host.CatchExceptions) Report(c, e.InnerException);
                else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    // ---------- destruction ----------

    struct PendingDestroy
    {
        public EngineObject target;
        public double due;
    }

    internal void QueueDestroy(EngineObject obj, float seconds)
    {
        // Repeated immediate requests are kept once. Delayed ones are all queued, and leftovers
        // are dropped once their target is gone.
        if (seconds <= 0f && obj.destroyQueued) return;
        if (seconds <= 0f) obj.destroyQueued = true;
        destroyQueue.Add(new PendingDestroy { target = obj, due = host.Time.timeAsDouble + MathF.Max(0f, seconds) });
    }

    internal void ProcessDestroyQueue()
    {
        if (destroyQueue.Count > 0)
        {
            double now = host.Time.timeAsDouble;
            int kept = 0;
            // Destruction may queue more (OnDestroy destroying others); those land past i and are seen in turn.
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var p = destroyQueue[i];
                // The target may have gone already, with its parent or through another entry.
                if (p.target.destroyed) continue;
                if (now < p.due) { destroyQueue[kept++] = p; continue; }
                DestroyNow(p.target);
            }
            destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
        }
        // Runs even with an empty queue, since objects destroyed directly leave holes as well.
        CompactLists();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c) DestroyComponent(c, true);
    }

    void DestroyObject(GameObject go)
    {
        var kids = go.transform.Children;
        while (kids.Count > 0)
        {
            var k = kids[^1];
            DestroyObject(k.gameObject);
            // A destroyed child normally takes itself off this list; removing it here if it is
            // still last makes sure the loop ends.
            if (kids.Count > 0 && ReferenceEquals(kids[^1], k)) kids.RemoveAt(kids.Count - 1);
        }
        // Components go in reverse order and are not detached, so the list being walked keeps its
        // length. The object is marked destroyed only afterwards, so their callbacks still see it
        // as existing.
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i], false);
        go.destroyed = true;
        go.transform.destroyed = true;
        go.transform.parent?.Children.Remove(go.transform);
        if (byName.TryGetValue(go.name, out var names)) names.Remove(go.nameSlot);
        if (byTag.TryGetValue(go.tag, out var tags)) tags.Remove(go.tagSlot);
        int slot = go.objectSlot;
        // The reference is compared as well as the range, so an outdated slot cannot blank another
        // object's entry.
        if ((uint)slot < (uint)objects.Count && ReferenceEquals(objects[slot], go))
        {
            objects[slot] = null!;
            deadObjects++;
        }
        // Still waiting for EndDefer, so it is taken off the list and will not be activated.
        if (go.pendingActivation) deferred.Remove(go);
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is Transform && detach) return; // a transform goes only with its object
        // A live component is disabled before it is destroyed, with live cleared first so the
        // disable is not repeated.
        if (c.live)
        {
            c.live = false;
            Guard(c, static x => x.EngineDisable());
        }
        // The destroy callback runs only for components that had their Awake. One that never woke
        // can still have delayed calls scheduled, and those are cancelled here.
        if (c.awoken) Guard(c, static x => x.EngineDestroy());
        else if (c is GameBehaviour never) CancelInvokes(never, null);
        c.destroyed = true;
        if (c is GameBehaviour gb)
        {
            Null(updateList, gb, gb.updateSlot); Null(lateList, gb, gb.lateSlot); Null(fixedList, gb, gb.fixedSlot);
        }
        if (detach) c.gameObject.components.Remove(c);
    }

    void Null(List<GameBehaviour?> list, GameBehaviour gb, int slot)
    {
        // A component's slot has no meaning for a list it never joined, so the entry must be this
        // very component before it is blanked and counted.
        if ((uint)slot >= (uint)list.Count || !ReferenceEquals(list[slot], gb)) return;
        list[slot] = null;
        deadCallbacks++;
    }

    /// <summary>
    /// Rounds 0 to 15 destroy; if round 16 still finds roots, they are logged and left alive.
    /// </summary>
    const int MaxUnloadRounds = 16;

    /// <summary>Destroys every object of the old scene but the persistent ones.</summary>
    internal void UnloadScene()
    {
        // Objects made while the scene goes (a sound or a body spawned from OnDestroy) go with it: another round
        // takes them, until a round finds none. A scene that keeps spawning is cut off, with a line.
        var doomed = new List<GameObject>();
        for (int round = 0; ; round++)
        {
            doomed.Clear();
            foreach (var go in objects)
            {
                // Children go with their roots. The roots are gathered first because destroying
                // changes the list being enumerated.
                if (go is null || go.transform.parent is not null || go.destroyed) continue;
                if (go.persistent) { go.scene = persistentScene; continue; }
                doomed.Add(go);
            }
            if (doomed.Count == 0) break;
            if (round == MaxUnloadRounds)
            {
                Log.Write($"scene '{activeScene.name}' kept making objects while it unloaded; {doomed.Count} carried over");
                break;
            }
            foreach (var go in doomed) DestroyObject(go);
        }
        CompactLists(now: true);
        // Delayed calls and pending removals belong to the scene that is gone.
        invokes.RemoveAll(static d => d.owner.destroyed);
        // Entries for persistent objects stay, with their due times unchanged.
        destroyQueue.RemoveAll(static p => p.target.destroyed);
        activeScene.isLoaded = false;
    }

    internal void DestroyAll()
    {
        // Persistent roots are included here, unlike in UnloadScene, and only one round is made.
        var roots = new List<GameObject>();
        foreach (var go in objects) if (go is not null && go.transform.parent is null) roots.Add(go);
        foreach (var go in roots) DestroyObject(go);
        CompactLists(now: true);
        invokes.Clear();
        destroyQueue.Clear();
        routines.Clear();
    }
}
