namespace Engine.Services;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum AnalyticsValueKind
{
    Long,
    Double,
    String,
}

/// <summary>One event parameter: a name with a 64-bit integer, a double or a string.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, long longValue, double doubleValue, string? stringValue)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = kind;
        LongValue = longValue;
        DoubleValue = doubleValue;
        StringValue = stringValue ?? string.Empty;
    }

    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueKind.Long, value, 0, null)
    {
    }

    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueKind.Double, 0, value, null)
    {
    }

    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueKind.String, 0, 0, value)
    {
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    public string StringValue { get; }
}

/// <summary>The analytics SDK: an asynchronous dependency check, events with parameters, user properties.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and repairs) what the SDK needs; <paramref name="onCompleted"/> runs later on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onCompleted);

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);
}
