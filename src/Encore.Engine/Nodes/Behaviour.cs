using System.Collections;
using Encore.Engine.Loop;

namespace Encore.Engine.Nodes;

/// <summary>
/// A component with a lifecycle, driven by the runtime that owns its node's scene.
/// Order: Awake (at the node's first activation, inside the call that activates it, even while the
/// behaviour is disabled) → OnEnable → Start (once, before its first Update) → FixedUpdate / Update /
/// LateUpdate (each frame while active and enabled) → OnDisable → OnDestroy (only if Awake ran).
/// OnApplicationQuit runs on every live behaviour when the application quits.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal Runtime? Host;         // the runtime that woke it; kept so it can be disabled after leaving a scene
    internal bool Awoken;
    internal bool Started;
    internal bool Running;          // OnEnable has run and OnDisable has not
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    /// <summary>Enabled behaviours on active nodes receive updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            (NodeOrNull?.Runtime ?? Host)?.Behaviours.Sync(this);
            NodeOrNull?.ComponentStateChanged();
            NodeOrNull?.SubtreeChanged();
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && NodeOrNull is { ActiveInHierarchy: true };

    /// <summary>The runtime that drives this behaviour; throws when its node is not in a loaded scene.</summary>
    protected Runtime Runtime => NodeOrNull?.Runtime ?? throw new InvalidOperationException($"{this} is not in a loaded scene.");

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    // The runner calls the lifecycle through these, so subclasses in other assemblies override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- invoke by method name (scaled game clock) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Invoker.Add(this, methodName, seconds, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be above zero.");
        Runtime.Invoker.Add(this, methodName, seconds, repeatRate);
    }

    /// <summary>Cancels every pending invoke of this behaviour.</summary>
    public void CancelInvoke() => NodeOrNull?.Runtime?.Invoker.Cancel(this, null);

    /// <summary>Cancels the pending invokes of one method.</summary>
    public void CancelInvoke(string methodName) => NodeOrNull?.Runtime?.Invoker.Cancel(this, methodName);

    public bool IsInvoking() => NodeOrNull?.Runtime?.Invoker.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => NodeOrNull?.Runtime?.Invoker.IsInvoking(this, methodName) ?? false;

    // ---- coroutines ----

    /// <summary>Starts a coroutine owned by this behaviour; its first step runs now.
    /// It stops when the node is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine, null);

    /// <summary>Starts the coroutine returned by the parameterless method <paramref name="methodName"/>.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var routine = MethodCache.InvokeForResult(this, methodName) as IEnumerator
            ?? throw new InvalidOperationException($"{GetType().Name}.{methodName} does not return a coroutine.");
        return Runtime.Coroutines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) NodeOrNull?.Runtime?.Coroutines.Stop(coroutine);
    }

    public void StopCoroutine(string methodName) => NodeOrNull?.Runtime?.Coroutines.Stop(this, methodName);

    public void StopAllCoroutines() => NodeOrNull?.Runtime?.Coroutines.StopAll(this);

    // ---- tasks ----

    /// <summary>Runs an asynchronous method on the main thread (its awaits resume there, even when called from
    /// outside a frame); an exception ends it and is logged with this node's path.</summary>
    public void RunAsync(Func<Task> work)
    {
        var runtime = NodeOrNull?.Runtime ?? Host;
        var log = runtime?.Log ?? Logger.Fallback;
        string where = NodeOrNull?.Path ?? GetType().Name;
        var previous = SynchronizationContext.Current;
        if (runtime is not null) SynchronizationContext.SetSynchronizationContext(runtime.Context);
        try { RunGuarded(work, log, where); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private static async void RunGuarded(Func<Task> work, Logger log, string where)
    {
        try { await work(); }
        catch (Exception e) { log.Error($"{where}: {e}"); }
    }
}
