using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Every screen and gameplay event goes through here. The analytics service may fail (not ready, disk
/// full); that is caught and logged so a report never breaks play.
/// </summary>
public static class CustomAnalytics
{
    /// <summary>Consent level handed to the analytics service; -1 until first read.</summary>
    public static int ConsentValue = -1;

    /// <summary>The event name reported for a pair of texts, concatenated as given.</summary>
    public static string EventName(string level, string levelNo) => "level_started_" + level + "_" + levelNo;

    /// <summary>Reports the event "level_started_{level}_{levelNo}" to the engine's analytics service.</summary>
    public static void logLevelStarted(Engine engine, string level, string levelNo)
    {
        try
        {
            engine.Log.Info("level  " + level);
            var sink = engine.Analytics ?? throw new InvalidOperationException("analytics service is not ready");
            sink.LogEvent(EventName(level, levelNo));
            engine.Log.Info("Analytics: level_started" + level + "_" + levelNo);
            engine.Log.Info("Analytics: logLevelStarted:" + level + ":" + levelNo);
        }
        catch (Exception e)
        {
            engine.Log.Warning("Analytics: Error in Analytics: " + e.Message);
        }
    }

    /// <summary>Reads "ConsentValue" only while the cached value is below 2.</summary>
    public static int getConsentValue(Engine engine)
    {
        if (ConsentValue < 2) ConsentValue = engine.Settings.GetInt(GameKeys.ConsentValue, 0);
        return ConsentValue;
    }
}
