namespace Corvalune.Engine.Platform;

/// <summary>An event as <see cref="RecordingAnalyticsService"/> received it, parameters in sending order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters)})";
}
