using System.Text.RegularExpressions;

namespace Engine.Services;

/// <summary>
/// The analytics SDK on this machine: the dependency check completes after a short latency with
/// <see cref="DependencyStatus"/> (Available unless configured otherwise), and every event and
/// user property is appended to "analytics.jsonl" in the data folder as
/// {"time", "event", "parameters": {name: value, …}} or {"time", "user_property", "value"}.
/// As the real SDK, names must start with a letter and hold at most 40 letters, digits or
/// underscores; an invalid name is dropped with a warning.
/// </summary>
public sealed partial class LocalAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly ServiceScheduler _scheduler;
    private readonly DependencyStatus _dependencyStatus;
    private readonly Logger _log;

    public LocalAnalytics(ServiceScheduler scheduler, string dataPath, DependencyStatus dependencyStatus = DependencyStatus.Available)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        ArgumentNullException.ThrowIfNull(dataPath);
        _dependencyStatus = dependencyStatus;
        _log = scheduler.World.Log;
        Sink = new JsonLinesSink(Path.Combine(dataPath, FileName), _log);
    }

    public JsonLinesSink Sink { get; }

    public void CheckAndFixDependencies(Action<DependencyStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        var status = _dependencyStatus;
        _scheduler.After(_scheduler.RandomRange(0.1, 0.5), () => onCompleted(status));
    }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!IsValidName(name))
        {
            _log.Warning($"[LocalAnalytics] event name '{name}' is not valid; dropped");
            return;
        }

        Sink.Append(writer =>
        {
            writer.WriteString("event", name);
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                if (!IsValidName(parameter.Name))
                {
                    _log.Warning($"[LocalAnalytics] parameter name '{parameter.Name}' of '{name}' is not valid; dropped");
                    continue;
                }

                switch (parameter.Kind)
                {
                    case AnalyticsValueKind.Long:
                        writer.WriteNumber(parameter.Name, parameter.LongValue);
                        break;
                    case AnalyticsValueKind.Double:
                        JsonLinesSink.WriteNumber(writer, parameter.Name, parameter.DoubleValue);
                        break;
                    default:
                        writer.WriteString(parameter.Name, parameter.StringValue);
                        break;
                }
            }

            writer.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string? value)
    {
        if (!IsValidName(name))
        {
            _log.Warning($"[LocalAnalytics] user property name '{name}' is not valid; dropped");
            return;
        }

        Sink.Append(writer =>
        {
            writer.WriteString("user_property", name);
            if (value == null)
            {
                writer.WriteNull("value");
            }
            else
            {
                writer.WriteString("value", value);
            }
        });
    }

    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex NamePattern();
}
