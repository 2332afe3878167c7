/*
 * Checks the level-start event, its log lines and the consent value against a fresh LevelFixture
 * per test. The fixture supplies the engine, the settings and the list of events received, while
 * BrokenSink replaces the engine's analytics service to force a failure.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class AnalyticsTests
{
    sealed class BrokenSink : IAnalyticsSink
    {
        public void LogEvent(string name) => throw new IOException("service not ready");
    }

    /// <summary>
    /// Trailing spaces must survive: "Spin " and "1" give "Spin _1".
    /// </summary>
    [Theory]
    [InlineData("GamePlay Level", "3", "level_started_GamePlay Level_3")]
    [InlineData("Spin ", "1", "level_started_Spin _1")]
    [InlineData("Play ", "MainMenu", "level_started_Play _MainMenu")]
    public void Event_names_keep_the_texts_as_given(string level, string no, string expected)
    {
        var fx = new LevelFixture();
        CustomAnalytics.logLevelStarted(fx.Engine, level, no);
        Assert.Equal(new[] { expected }, fx.Events);
        var lines = fx.Engine.Log.Entries.Select(e => e.Text).ToList();
        // The whole log is compared in order, so an extra line fails too. The second line has no
        // underscore after "level_started", unlike the event name.
        Assert.Equal(new[]
        {
            "level  " + level,
            "Analytics: level_started" + level + "_" + no,
            "Analytics: logLevelStarted:" + level + ":" + no,
        }, lines);
    }

    [Fact]
    public void A_failing_service_is_logged_and_swallowed()
    {
        var fx = new LevelFixture();
        fx.Engine.Analytics = new BrokenSink();
        CustomAnalytics.logLevelStarted(fx.Engine, "GamePlay_Home", "1");
        var texts = fx.Engine.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains("Analytics: Error in Analytics: service not ready", texts);
        // The steps after the failing one are skipped.
        Assert.DoesNotContain(texts, t => t.StartsWith("Analytics: logLevelStarted:"));
    }

    /// <summary>
    /// The setting is read again while the value held is 0 or 1. Once 2 has been read it sticks, so
    /// writing 0 afterwards still returns 2.
    /// </summary>
    [Fact]
    public void Consent_is_read_only_while_below_two()
    {
        var fx = new LevelFixture();
        Assert.Equal(0, CustomAnalytics.getConsentValue(fx.Engine));
        fx.Settings.SetInt("ConsentValue", 1);
        Assert.Equal(1, CustomAnalytics.getConsentValue(fx.Engine));
        fx.Settings.SetInt("ConsentValue", 2);
        Assert.Equal(2, CustomAnalytics.getConsentValue(fx.Engine));
        fx.Settings.SetInt("ConsentValue", 0);
        Assert.Equal(2, CustomAnalytics.getConsentValue(fx.Engine));
    }
}
