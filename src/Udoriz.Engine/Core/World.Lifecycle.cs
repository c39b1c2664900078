/*
 * Drives the Awake, OnEnable, OnDisable and OnDestroy callbacks as components are added, toggled
 * and removed or their objects change activity. The flags awoken, enabledCalled and started on
 * each behaviour record what it has heard, so repeated triggers don't repeat a callback. Enable
 * also queues the behaviour in pendingStart, which the frame loop empties to call Start. For an
 * activity change, CaptureActivity must run before the switch and ApplyActivityChange after it.
 */
namespace Udoriz.Engine;

/// <summary>When each component hears Awake, OnEnable, OnDisable and OnDestroy.</summary>
public sealed partial class World
{
    /// <summary>
    /// Runs a builder with Awake held back, then awakes what it made in creation order, so each
    /// new component sees the whole new tree in place. Inside another build it joins that one.
    /// </summary>
    internal void BuildThenAwake(Action build)
    {
        if (deferredAwake is not null) { build(); return; }
        deferredAwake = new List<Behaviour>();
        try { build(); }
        finally
        {
            List<Behaviour> created = deferredAwake;
            // Cleared before the loop, so a component added by one of these Awakes is awoken at
            // once instead of growing the list being enumerated.
            deferredAwake = null;
            foreach (Behaviour b in created)
                if (!b.destroyed && b.gameObject.activeInHierarchy) AwakeAndEnable(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        if (deferredAwake is not null) { deferredAwake.Add(b); return; }
        if (b.gameObject.activeInHierarchy) AwakeAndEnable(b);
    }

    void AwakeAndEnable(Behaviour b)
    {
        // An earlier Awake may have switched the object off again.
        if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        if (!b.awoken)
        {
            // Set before the call, so an Awake that toggles its own object or component cannot run
            // Awake again.
            b.awoken = true;
            Call(b, static x => x.Awake());
        }
        // Awake may have destroyed, disabled or already enabled the behaviour, so all of it is
        // tested afresh.
        if (!b.destroyed && b.enabled && !b.enabledCalled && b.gameObject.activeInHierarchy) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        // One switched off and on again before its Start is still queued; the check keeps it there
        // once.
        if (!b.started && !pendingStart.Contains(b)) pendingStart.Add(b);
        Call(b, static x => x.OnEnable());
    }

    void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        Call(b, static x => x.OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.enabledCalled) Enable(b);
        else if (!b.enabled && b.enabledCalled) Disable(b);
    }

    internal List<(GameObject go, bool wasActive)> CaptureActivity(GameObject root)
    {
        var list = new List<(GameObject, bool)>();
        void Walk(GameObject g)
        {
            list.Add((g, g.activeInHierarchy));
            foreach (Transform child in g.transform.Children) Walk(child.gameObject);
        }
        Walk(root);
        return list;
    }

    internal void ApplyActivityChange(List<(GameObject go, bool wasActive)> before)
    {
        foreach (var (go, wasActive) in before)
        {
            if (go.destroyed) continue;
            bool now = go.activeInHierarchy;
            // A child switched off itself under a root being switched on is false before and
            // after, so it hears nothing.
            if (now == wasActive) continue;
            foreach (Component c in go.Components.ToArray())
            {
                if (c is not Behaviour b || b.destroyed) continue;
                if (now)
                {
                    // During a build Awake must wait until the tree is complete.
                    if (deferredAwake is not null && !b.awoken) continue;
                    AwakeAndEnable(b);
                }
                else if (b.enabledCalled) Disable(b);
            }
            if (!now) Routines.StopAllOf(go);
        }
    }

    internal void DeactivateForDestroy(GameObject go)
    {
        foreach (Component c in go.Components)
            if (c is Behaviour b && b.enabledCalled) Disable(b);
        Routines.StopAllOf(go);
    }

    internal void CallDestroy(Behaviour b)
    {
        // A behaviour that never heard Awake doesn't hear OnDestroy either.
        if (b.awoken) Call(b, static x => x.OnDestroy());
    }

    internal void BeforeComponentRemoved(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.enabledCalled) Disable(b);
        CallDestroy(b);
    }

    internal void OnBehaviourTeardown(Behaviour b)
    {
        pendingStart.Remove(b);
        Routines.StopAll(b);
    }

    void Call(Behaviour b, Action<Behaviour> call)
    {
        // A throwing callback is logged and the caller's loop goes on; flags set beforehand stay,
        // so a failed Awake is not retried.
        try { call(b); }
        catch (Exception e) { Log.Exception(e); }
    }
}
