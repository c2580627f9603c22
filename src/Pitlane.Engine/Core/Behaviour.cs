namespace Pitlane.Engine.Core;

using System.Collections;
using System.Reflection;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// A component with a lifecycle. Override the callbacks you need; the scene only schedules the
/// per-frame callbacks a type actually overrides.
/// Order: Awake (on creation on an active object, or first activation), OnEnable (after Awake and on
/// every later enable), Start (once, before the first Update), then Update / FixedUpdate /
/// LateUpdate, OnDisable, OnDestroy. Inactive objects get no calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool startQueued;
    internal bool activationQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal BehaviourCallbacks callbacks = null!; // set when the behaviour is registered, before any callback

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled
    {
        get => _isActiveAndEnabled;
        private set
        {
            if (_isActiveAndEnabled == value) return;
            _isActiveAndEnabled = value;
            HierarchyVersion.Changed();
        }
    }
    private bool _isActiveAndEnabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!awakeCalled || destroyed || !gameObject.activeInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    internal void CallStart()
    {
        startQueued = false;
        if (startCalled || !isActiveAndEnabled) return;
        startCalled = true;
        Start();
    }

    internal override void HandleActivated()
    {
        if (destroyed) return;
        var scene = gameObject.scene;
        if (scene != null && scene.deferActivation)
        {
            if (!activationQueued) { activationQueued = true; scene.QueueActivation(this); }
            return;
        }
        RunActivation();
    }

    internal void RunActivation()
    {
        activationQueued = false;
        if (destroyed || !gameObject.activeInHierarchy) return;
        if (!awakeCalled)
        {
            awakeCalled = true;
            callbacks = BehaviourCallbacks.For(GetType());
            Awake();
            if (destroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled && !isActiveAndEnabled) DoEnable();
    }

    internal override void HandleDeactivated()
    {
        if (isActiveAndEnabled) DoDisable();
        gameObject.scene?.Coroutines.StopAll(this);
    }

    private void DoEnable()
    {
        isActiveAndEnabled = true;
        var scene = gameObject.scene;
        scene?.Register(this);
        if (!startCalled && !startQueued && scene != null) { startQueued = true; scene.QueueStart(this); }
        OnEnable();
    }

    private void DoDisable()
    {
        isActiveAndEnabled = false;
        gameObject.scene?.Unregister(this);
        OnDisable();
    }

    internal override void HandleDestroy()
    {
        var scene = gameObject.scene;
        if (awakeCalled) OnDestroy();
        scene?.Coroutines.StopAll(this);
        scene?.Invokes.CancelAll(this);
        base.HandleDestroy();
    }

    // ---- coroutines -------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = SceneToRunRoutines();
        return scene is null ? new Coroutine() : scene.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine nobody waits for or stops by itself (<see cref="StopAllCoroutines"/> still
    /// stops it); with no handle out, its bookkeeping is reused, so a routine started often costs no garbage.
    /// </summary>
    public void StartCoroutineWithoutHandle(IEnumerator routine)
    {
        SceneToRunRoutines()?.Coroutines.StartWithoutHandle(this, routine);
    }

    /// <summary>The object's scene, else the active one; with neither the routine cannot run, and says so.</summary>
    private Scene? SceneToRunRoutines()
    {
        var scene = gameObject.scene ?? SceneManager.ActiveScene;
        if (scene is null) Log.Error($"Coroutine couldn't be started on {GetType().Name}: no scene is loaded.");
        return scene;
    }

    public void StopCoroutine(Coroutine routine) => gameObject.scene?.Coroutines.Stop(routine);

    public void StopAllCoroutines() => gameObject.scene?.Coroutines.StopAll(this);

    // ---- delayed calls by name ---------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => gameObject.scene?.Invokes.Add(this, methodName, seconds, -1f);

    /// <summary>Looks up <paramref name="methodName"/> for <see cref="Invoke"/> now (once per kind of behaviour), so its first delayed call in a race allocates nothing.</summary>
    public void PrepareInvoke(string methodName) => InvokeScheduler.Prepare(GetType(), methodName);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => gameObject.scene?.Invokes.Add(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => gameObject.scene?.Invokes.CancelAll(this);

    public void CancelInvoke(string methodName) => gameObject.scene?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => gameObject.scene != null && gameObject.scene.Invokes.IsPending(this, methodName);
}

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    public bool update, fixedUpdate, lateUpdate;
    private static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var c = new BehaviourCallbacks
            {
                update = Overrides(type, "Update"),
                fixedUpdate = Overrides(type, "FixedUpdate"),
                lateUpdate = Overrides(type, "LateUpdate"),
            };
            Cache[type] = c;
            return c;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
