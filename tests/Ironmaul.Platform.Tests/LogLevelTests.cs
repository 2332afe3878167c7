/*
 * Checks that the file level of a Log filters only what is written to its file, while captured
 * entries keep the debug lines at either level.
 */
namespace Ironmaul.Platform.Tests;

public class LogLevelTests
{
    [Theory]
    [InlineData(LogLevel.Info, false)]     // by default development detail stays out of the file
    [InlineData(LogLevel.Debug, true)]
    public void Debug_lines_reach_the_log_file_only_when_asked_for_and_are_always_captured(LogLevel fileLevel, bool inFile)
    {
        var path = Path.Combine(Path.GetTempPath(), "ironmaul-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // The block closes the log before the file is read back below.
            using (var log = new Log { WriteToConsole = false, Capture = true, FileLevel = fileLevel })
            {
                log.OpenFile(path);
                log.Debug("hammer threw: 1.25");
                log.Info("player dead");
                Assert.Equal(2, log.Entries.Count);
                // Two entries but one info line: the debug line is captured without being counted
                // as info.
                Assert.Equal(1, log.InfoCount);
            }
            var text = File.ReadAllText(path);
            Assert.Contains("[info]", text);
            Assert.Equal(inFile, text.Contains("[debug] 0.000 hammer threw: 1.25"));
        }
        finally { File.Delete(path); }
    }
}
