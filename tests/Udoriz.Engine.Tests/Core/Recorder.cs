/*
 * Records lifecycle calls so that tests can compare their order and frames. Each entry is written
 * before the matching callback runs, so whatever a callback adds comes after it. Awake takes the
 * list from Shared unless Journal was already set; with neither, nothing is recorded.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal, as "name.Call@frame".</summary>
public class Recorder : Behaviour
{
    public List<string>? Journal;
    public Action<Recorder>? OnAwake, OnStart, OnUpdate;

    void Note(string call) => Journal?.Add($"{name}.{call}@{World.Current.Time.frameCount}");

    protected internal override void Awake() { Journal ??= Shared; Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// One slot per thread, so tests running in parallel on other threads keep separate journals.
    /// </summary>
    [ThreadStatic] public static List<string>? Shared;
}
