namespace Udoriz.Platform.Analytics;

/// <summary>What the app-analytics SDK says of its dependencies.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>The SDK's application object, once its dependencies are there.</summary>
public sealed class AnalyticsApp
{
    public string Name { get; } = "[DEFAULT]";
}

/// <summary>
/// The app-analytics SDK's stand-in. Its dependencies are always there and it records nothing:
/// on the desktop the only usage report is the appview hit, sent with consent to a configured
/// endpoint.
/// </summary>
public static class AnalyticsSdk
{
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public static AnalyticsApp DefaultInstance { get; } = new();
}
