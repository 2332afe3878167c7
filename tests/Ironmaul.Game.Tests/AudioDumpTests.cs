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
        Assert.Equal(2 * 44100 * 4, BitConverter.ToInt32(bytes, 40));

        var audio = ProgramRun.ReadReport(report)["audio"]!;
        Assert.Equal(2.0, (double)audio["seconds"]!);
        Assert.Equal(0, (long)audio["clipped"]!);
    }

    [Fact]
    public async Task A_dump_into_a_folder_is_refused_before_anything_runs()
    {
        string folder = ProgramRun.NewFolder("audio-bad");
        var run = await ProgramRun.Start(folder, TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--audio-dump", folder);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--audio-dump", run.Stderr);
    }
}
