using System.Collections;

namespace Udoriz.Engine;

/// <summary>
/// A component the engine calls: Awake when created (its object active), OnEnable/OnDisable,
/// Start before its first update, then Update, FixedUpdate and LateUpdate while enabled.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled;
    /// <summary>The type has fixed steps of its own: while it runs, a sleeping loop wakes for each.</summary>
    internal readonly bool hasFixedUpdate;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> fixedSteppers = new();

    protected Behaviour() => hasFixedUpdate = fixedSteppers.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(FixedUpdate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Behaviour));

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.CurrentOrNull?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) World.Current.Routines.Stop(routine); }
    public void StopAllCoroutines() => World.CurrentOrNull?.Routines.StopAll(this);

    /// <summary>Calls the method after <paramref name="seconds"/>.</summary>
    public void Invoke(Action method, float seconds) => StartCoroutine(InvokeAfter(method, seconds));

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float seconds, float repeatRate) => StartCoroutine(InvokeEvery(method, seconds, repeatRate));

    static IEnumerator InvokeAfter(Action method, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        method();
    }

    static IEnumerator InvokeEvery(Action method, float seconds, float repeatRate)
    {
        yield return new WaitForSeconds(seconds);
        while (true)
        {
            method();
            yield return new WaitForSeconds(repeatRate);
        }
    }

    internal override void Teardown()
    {
        World.CurrentOrNull?.OnBehaviourTeardown(this);
        base.Teardown();
    }
}
