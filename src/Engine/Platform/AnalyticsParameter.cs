namespace Corvalune.Engine.Platform;

/// <summary>One named value of an analytics event: a 64-bit integer or a string, as the service stores them.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        LongValue = value;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        StringValue = value;
    }

    public string Name { get; }

    public long? LongValue { get; }

    public string? StringValue { get; }

    /// <summary>The value boxed, for logs and assertions.</summary>
    public object? Value => StringValue ?? (object?)LongValue;

    public override string ToString() => $"{Name}={Value}";
}
