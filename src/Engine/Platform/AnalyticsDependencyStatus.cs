namespace Corvalune.Engine.Platform;

/// <summary>What the analytics service's start-up check found on the machine; only <see cref="Available"/> lets it collect.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
