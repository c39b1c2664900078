namespace Udoriz.Platform.Ads;

/// <summary>An ad request; the house ads need nothing in it.</summary>
public sealed class AdRequest
{
}

/// <summary>Settings every request carries: the devices that only ever get test ads.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; set; } = new();
}

/// <summary>The outcome of starting the SDK: each ad source and whether it is ready.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, bool> adapters)
{
    public IReadOnlyDictionary<string, bool> Adapters { get; } = adapters;
}

/// <summary>An error of the ads SDK; its text is what the logs show.</summary>
public class AdError(string message)
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

public sealed class LoadAdError(string message) : AdError(message);

public sealed class AdInspectorError(string message) : AdError(message);

/// <summary>An error of the consent side (information update or a form).</summary>
public sealed class FormError(string message)
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>What an impression earned.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>Where a loaded ad came from.</summary>
public sealed record ResponseInfo(string ResponseId, string AdSource, string AdUnitId)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdSource: {AdSource}, AdUnitId: {AdUnitId} }}";
}

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum PrivacyOptionsRequirementStatus { Unknown, NotRequired, Required }

/// <summary>Testing aids of a consent information update.</summary>
public sealed class ConsentDebugSettings
{
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
