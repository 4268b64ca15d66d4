// Component — a part of one scene object; the engine drives its life through the hooks below.
using System.Collections;

namespace Quorvale.Platform;

public abstract class Component : EngineObject
{
    GameObject? owner;
    internal long order;
    internal bool awoken;
    internal bool live;        // OnEnable has run without a matching OnDisable

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go)
    {
        owner = go;
        order = go.world.NextOrder();
    }

    /// <summary>Whether the component wants to be live (Behaviours answer with their enabled flag).</summary>
    internal virtual bool WantsEnabled => true;

    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);
    public void SendMessage(string methodName, object? value) => gameObject.SendMessage(methodName, value);
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool isEnabled = true;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (!destroyed) gameObject.world.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabled && !destroyed && gameObject.activeInHierarchy;

    internal override bool WantsEnabled => isEnabled;
}

/// <summary>The base of every game component: engine callbacks, routines and delayed calls.</summary>
public abstract class GameBehaviour : Behaviour
{
    internal bool started;
    internal bool startQueued;
    internal List<Coroutine>? routines;
    internal CallbackMask callbacks;
    /// <summary>Places in the world's callback lists (-1 when not in one).</summary>
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    // The last few finished routines, for a restart of the same (cached, reset) enumerator.
    Coroutine?[]? finished;
    int finishedNext;

    internal void KeepFinished(Coroutine co)
    {
        finished ??= new Coroutine?[4];
        int free = -1;
        for (int i = 0; i < finished.Length; i++)
        {
            if (ReferenceEquals(finished[i], co)) return;
            if (free < 0 && finished[i] is null) free = i;
        }
        if (free >= 0) { finished[free] = co; return; }
        // Full: the oldest handle goes, but never one made ready ahead of play while another can go instead.
        int n = finished.Length, at = finishedNext;
        for (int k = 0; k < n; k++)
        {
            int i = (finishedNext + k) % n;
            if (finished[i] is { prepared: false }) { at = i; break; }
        }
        finished[at] = co;
        finishedNext = (at + 1) % n;
    }

    /// <summary>
    /// Makes the handle a cached (reset on each start) enumerator will run on, before its first start, and the list
    /// its runs are kept in: an object built ahead of play (a pooled soldier) then starts its routines in play
    /// without allocating.
    /// </summary>
    public void PrepareRoutine(IEnumerator routine)
    {
        routines ??= new List<Coroutine>(4);
        if (finished is not null)
            for (int i = 0; i < finished.Length; i++)
                if (finished[i] is { } held && ReferenceEquals(held.root, routine)) return;
        // Four slots for the routines that come and go, and one more for each prepared handle, so that finishing
        // routines never need to push a prepared one out.
        int n = finished?.Length ?? 4;
        Array.Resize(ref finished, n + 1);
        KeepFinished(Coroutine.Finished(this, routine));
    }

    internal Coroutine? TakeFinished(IEnumerator routine)
    {
        if (finished is null) return null;
        for (int i = 0; i < finished.Length; i++)
        {
            var co = finished[i];
            if (co is null || !co.Reusable(routine)) continue;
            finished[i] = null;
            return co;
        }
        return null;
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnDestroy() { }

    internal override void EngineAwake() => Awake();

    internal override void EngineEnable()
    {
        OnEnable();
        gameObject.world.QueueStart(this);
    }

    internal override void EngineDisable()
    {
        // Routines stop with the component, as a disabled script's would.
        StopAllCoroutines();
        OnDisable();
    }

    internal override void EngineDestroy()
    {
        StopAllCoroutines();
        gameObject.world.CancelInvokes(this, null);
        OnDestroy();
    }

    /// <summary>Starts a routine; its first step runs at once, up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.world.StartRoutine(this, routine, null);

    /// <summary>Starts the routine that this component's type declares under that name.</summary>
    public Coroutine? StartCoroutine(string methodName) => gameObject.world.StartRoutineByName(this, methodName, null, false);

    public Coroutine? StartCoroutine(string methodName, object? arg) => gameObject.world.StartRoutineByName(this, methodName, arg, true);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopCoroutine(string methodName)
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].methodName == methodName) routines[i].Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(routines[i].root, routine)) routines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    /// <summary>Calls the named operation of this component after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => gameObject.world.ScheduleInvoke(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        gameObject.world.ScheduleInvoke(this, methodName, time, repeatRate);

    public void CancelInvoke() => gameObject.world.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => gameObject.world.CancelInvokes(this, methodName);
    public bool IsInvoking() => gameObject.world.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => gameObject.world.IsInvoking(this, methodName);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    TriggerEnter = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
}
