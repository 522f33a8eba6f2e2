/*
 * Measures levels and reports them, along with uncaught exceptions and ad attribution, to
 * analytics. OnLevelStart stores a start time and frame, OnApplicationPause shifts that time past
 * background stays, and EndLevel turns the differences into event values and an average frame time
 * that also steers the render resolution. Exceptions arrive through the log subscription made at
 * start, while attribution is polled each frame from Update. Events sent before the analytics
 * facade exists are dropped.
 */
using System.Globalization;
using System.Text;
using Engine;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService : IApplicationPauseHandler
{
    private const int MaximumTraceLines = 8;

    // Level time runs on the engine's real-time clock (virtual in a headless run) rather than the
    // wall clock, so it is exact and reproducible; background time is taken out on resume.
    private double levelStartTime;
    /// <summary>
    /// Clock reading at the moment of pausing; meaningful only while inSuspend is true.
    /// </summary>
    private double suspendStartTime;
    private int levelStartFrame;
    private bool inSuspend;
    /// <summary>
    /// Non-null only while a requested attribution report is still waiting; ReportAttribution
    /// clears it.
    /// </summary>
    private ScalabilityAdWrapper? scalabilityAdWrapperForAttribution;

    /// <summary>
    /// The flag only gates the event: the start time and frame are stored either way, because
    /// EndLevel subtracts them even for levels that send nothing.
    /// </summary>
    public void OnLevelStart(bool send)
    {
        levelStartTime = World.Time.RealtimeSinceStartup;
        levelStartFrame = World.Time.FrameCount;
        if (send)
        {
            firebaseWrapper?.AddEvent(FirebaseWrapper.EventType.LevelStart, new FirebaseWrapper.Param("total_play_time", TotalPlayTime));
        }
    }

    public void OnLevelEnd(bool send) => EndLevel("LevelEnd: t=", send ? FirebaseWrapper.EventType.LevelEnd : null, null);

    public void OnLevelFail(bool send) => EndLevel("LevelFail: t=", null, send ? "vl_level_fail" : null);

    /// <summary>Remembers the wrapper whose attribution record is reported once it arrives (once per call).</summary>
    public void RequestAttributionEvents(ScalabilityAdWrapper scalabilityAdWrapper)
    {
        ArgumentNullException.ThrowIfNull(scalabilityAdWrapper);
        scalabilityAdWrapperForAttribution = scalabilityAdWrapper;
    }

    /// <summary>
    /// The inSuspend flag pairs the calls: a repeated pause keeps the first suspend time, and a
    /// resume without a pause changes nothing.
    /// </summary>
    public void OnApplicationPause(bool pause)
    {
        var now = World.Time.RealtimeSinceStartup;
        if (pause && !inSuspend)
        {
            inSuspend = true;
            suspendStartTime = now;
        }
        else if (!pause && inSuspend)
        {
            inSuspend = false;
            // Moving the start forward removes the gap: a level started at 10 s, paused at 40 and
            // resumed at 100 gets start 70, so ending at 130 gives 60 s of play.
            levelStartTime += now - suspendStartTime;
        }
    }

    /// <summary>Forwards an uncaught exception: an error log with its trace lines and the "vl_exception" event.</summary>
    public void OnException(string logString, string stackTrace)
    {
        var lines = (stackTrace ?? string.Empty).Split('\n', MaximumTraceLines, StringSplitOptions.RemoveEmptyEntries);
        var parameters = new FirebaseWrapper.Param[lines.Length + 1];
        parameters[0] = new FirebaseWrapper.Param("message", logString);
        var text = new StringBuilder(logString).Append('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var name = "trace" + (i + 1).ToString(CultureInfo.InvariantCulture);
            parameters[i + 1] = new FirebaseWrapper.Param(name, lines[i]);
            text.AppendFormat(CultureInfo.InvariantCulture, "\t{0}: {1}\n", name, lines[i]);
        }

        // An error log is not of the exception kind, so this does not come back here.
        Log.Error(text.ToString());
        firebaseWrapper?.AddEvent("vl_exception", parameters);
    }

    private void OnLogReceived(LogEntry entry)
    {
        if (entry.Kind == LogKind.Exception)
        {
            OnException(entry.Message, entry.StackTrace);
        }
    }

    /// <summary>
    /// Shared end of a won or failed level. With both event arguments null no event is sent, but
    /// the time is still logged and the resolution still adapted. For 30 s over 1800 frames the log
    /// shows 16.67 ms, while the event carries about 0.0167, in seconds.
    /// </summary>
    private void EndLevel(string logPrefix, FirebaseWrapper.EventType? standardEvent, string? customEvent)
    {
        var t = World.Time.RealtimeSinceStartup - levelStartTime;
        var n = World.Time.FrameCount - levelStartFrame;
        // A level ended in the frame it started has no frame time to judge the resolution by.
        var averageMilliseconds = n > 0 ? t * 1000 / n : 0;
        var secondsPerFrame = n > 0 ? t / n : 0;
        Log.Info(logPrefix + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime=" + averageMilliseconds.ToString("F2", CultureInfo.InvariantCulture));
        var parameters = new[]
        {
            new FirebaseWrapper.Param("level_time", t),
            new FirebaseWrapper.Param("avg_frame_time", secondsPerFrame),
            new FirebaseWrapper.Param("total_play_time", TotalPlayTime),
        };
        if (standardEvent is { } type)
        {
            firebaseWrapper?.AddEvent(type, parameters);
        }
        else if (customEvent != null)
        {
            firebaseWrapper?.AddEvent(customEvent, parameters);
        }

        // Without this check an average of 0 ms would become an infinite frame rate in
        // TryChangeResolution and count as a fast level, raising the quality.
        if (n > 0)
        {
            TryChangeResolution((float)averageMilliseconds);
        }
    }

    /// <summary>
    /// Called each frame; returns early while no wrapper is waiting or its attribution has not
    /// arrived.
    /// </summary>
    private void ReportAttribution()
    {
        var attribution = scalabilityAdWrapperForAttribution?.Attribution;
        if (attribution == null)
        {
            return;
        }

        // Cleared before sending so that the next frame does not report the same attribution
        // again.
        scalabilityAdWrapperForAttribution = null;
        firebaseWrapper?.AddEvent("vl_attribution",
            new FirebaseWrapper.Param("attr_ad_id", attribution.AdId),
            new FirebaseWrapper.Param("attr_network", attribution.Network),
            new FirebaseWrapper.Param("attr_ad_group", attribution.AdGroup),
            new FirebaseWrapper.Param("attr_campaign", attribution.Campaign),
            new FirebaseWrapper.Param("attr_creative", attribution.Creative),
            new FirebaseWrapper.Param("attr_click_label", attribution.ClickLabel),
            new FirebaseWrapper.Param("attr_tracker_name", attribution.TrackerName),
            new FirebaseWrapper.Param("attr_tracker_token", attribution.TrackerToken),
            new FirebaseWrapper.Param("attr_cost_type", attribution.CostType),
            new FirebaseWrapper.Param("attr_cost_amount", attribution.CostAmount ?? 0),
            new FirebaseWrapper.Param("attr_cost_currency", attribution.CostCurrency));
        Log.Info(attribution.ToString());
    }
}
