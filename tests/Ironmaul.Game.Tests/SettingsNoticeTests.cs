/*
 * Writes a settings file, starts the real game on it and looks at the notice line of the main
 * menu. A sound file and one with a single bad entry must leave the line hidden, while a file cut
 * off in the middle must show it.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>A player whose saved progress could not be used is told so on the main menu, once, in one line.</summary>
public sealed class SettingsNoticeTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so cases cannot read each other's
    /// settings.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ironmaul-notice-" + Guid.NewGuid().ToString("N"));

    public SettingsNoticeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("""{"version": 1, "ints": {"Coins": 5}}""", null)]
    [InlineData("""{"version": 1, "ints": {"Coins": 5, "SelectedLevel": "3"}}""", null)] // one entry dropped: progress is there
    [InlineData("""{"version": 1, "ints": {"Coi""", "the game starts from defaults")]
    public void The_main_menu_shows_a_notice_only_when_saved_settings_could_not_be_used(string file, string? notice)
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, file);
        // Static game state outlives an engine, so it is cleared before this one starts.
        LevelFixture.ResetStatics();
        var engine = new Engine(new EngineOptions
        {
            Catalogue = GameCatalogue.Create(),
            SettingsPath = path,
            Log = new Log { Capture = true, WriteToConsole = false },
        });
        Assert.True(engine.LoadNow(GameScenes.MainScene));
        engine.Frames(2, 1f / 60f);

        // Single also demands that the line exists when no notice is due; it is then present but
        // inactive.
        var line = engine.ActiveScene.AllObjects().Single(o => o.Name == "Settings Notice");
        Assert.Equal(notice != null, line.ActiveSelf);
        if (notice != null) Assert.Contains(notice, line.GetComponent<Label>()!.Text);
        engine.Shutdown();
    }
}
