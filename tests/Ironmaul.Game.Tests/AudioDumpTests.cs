/*
 * Runs the program headless through ProgramRun and judges it by its exit code, error output,
 * recorded WAV and JSON report. Each test works in its own folder, where the scripts, settings and
 * results it names are kept. The frame count sets the length of a run, at 60 frames to the second.
 */
namespace Ironmaul.Game.Tests;

public class AudioDumpTests
{
    [Fact]
    public async Task A_headless_run_records_its_mix_frame_for_frame_and_reports_its_levels()
    {
        string folder = ProgramRun.NewFolder("audio");
        string wav = Path.Combine(folder, "mix.wav"), report = Path.Combine(folder, "report.json");
        var run = await ProgramRun.Start(folder, TimeSpan.FromMinutes(2),
            "--headless", "--frames", "120", "--audio-dump", wav, "--report", report, "--settings", Path.Combine(folder, "s.json"));
        Assert.True(run.ExitCode == 0, run.Stderr);

        // 120 frames of 1/60 s: two seconds of 16-bit stereo at 44.1 kHz after the 44-byte header.
        byte[] bytes = File.ReadAllBytes(wav);
        Assert.Equal(44 + 2 * 44100 * 4, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Bytes 40 to 43 of the 44-byte header hold the size of the sample data: 88200 stereo
        // frames of 4 bytes, or 352800.
        Assert.Equal(2 * 44100 * 4, BitConverter.ToInt32(bytes, 40));

        var audio = ProgramRun.ReadReport(report)["audio"]!;
        Assert.Equal(2.0, (double)audio["seconds"]!);
        Assert.Equal(0, (long)audio["clipped"]!);
    }

    [Fact]
    public async Task A_dump_into_a_folder_is_refused_before_anything_runs()
    {
        string folder = ProgramRun.NewFolder("audio-bad");
        // The dump path is the folder itself, which cannot be written as a file; the run must end
        // with code 2 and name the option at fault.
        var run = await ProgramRun.Start(folder, TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--audio-dump", folder);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--audio-dump", run.Stderr);
    }

    [Fact]
    public async Task A_minute_of_fighting_sounds_its_moves_and_never_clips()
    {
        string folder = ProgramRun.NewFolder("audio-fight");
        var script = new List<string> { "at 3 click \"Play\"", "at 4 axis Vertical 1 50" };
        // Hits fall on odd seconds from 5 to 59 and kicks on even ones, so the two presses never
        // share a moment.
        for (int t = 5; t < 60; t += 2) script.Add($"at {t} press hit2");
        foreach (int t in new[] { 12, 30, 48 }) script.Add($"at {t} press Kick");
        File.WriteAllLines(Path.Combine(folder, "fight.txt"), script);
        string report = Path.Combine(folder, "report.json");
        var run = await ProgramRun.Start(folder, TimeSpan.FromMinutes(3), "--headless", "--frames", "3600", "--scene", "Vark Scene",
            "--script", Path.Combine(folder, "fight.txt"), "--report", report, "--settings", Path.Combine(folder, "s.json"));
        Assert.True(run.ExitCode == 0, run.Stderr);

        var audio = ProgramRun.ReadReport(report)["audio"]!;
        Assert.Equal(0, (long)audio["clipped"]!);
        Assert.True((double)audio["master"]!["peak"]! <= SoftwareMixerCeiling);
        var clips = audio["clips"]!.AsObject();
        // Clips are looked up by name in the report, and a missing one fails with the list of
        // those that are there.
        foreach (string clip in new[] { "footstep", "kick", "engine_hum" })
            Assert.True(clips.ContainsKey(clip), $"no {clip} in a minute of play: {clips.ToJsonString()}");
    }

    /// <summary>
    /// The mixer's own ceiling plus a slack of 0.0001 for the reported peak.
    /// </summary>
    const double SoftwareMixerCeiling = Ironmaul.Platform.SoftwareMixer.Ceiling + 1e-4;
}
