using System.Collections;
using Udoriz.Engine;
using Udoriz.Platform.Analytics;

namespace Udoriz.App.Services;

/// <summary>Starts the app-analytics SDK: its dependencies are checked, and its application object kept when they are there.</summary>
public sealed class AnalyticsSdkStarter : Behaviour
{
    public AnalyticsApp? app;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        StartCoroutine(Check(AnalyticsSdk.CheckAndFixDependenciesAsync()));
    }

    /// <summary>The answer comes on a worker; it is acted on here, on the main thread.</summary>
    IEnumerator Check(Task<DependencyStatus> check)
    {
        while (!check.IsCompleted) yield return null;
        DependencyStatus status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available) app = AnalyticsSdk.DefaultInstance;
        else Debug.LogError("Could not resolve all analytics dependencies: " + status);
    }
}
