/*
 * Builds the release archive with the packaging script, unpacks it and starts its launcher in an
 * environment stripped of .NET. The same headless run, 180 frames with seed 7, then goes through
 * the released and the development program, and their reports must carry the same state hash. The
 * steps depend on each other in order and keep their output in one temporary folder.
 */
namespace Ironmaul.Game.Tests;

/// <summary>
/// The release a player downloads: the archive that packaging/release.sh builds unpacks into a folder and
/// its program runs with no .NET on the PATH, plays the same game as the development build and says its version.
/// </summary>
public class ReleaseArchiveTests
{
    static readonly TimeSpan Minutes5 = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task The_unpacked_release_runs_without_dotnet_and_plays_as_the_development_build()
    {
        // On other systems the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        string root = RepositoryRoot();
        string folder = ProgramRun.NewFolder("release");
        string dist = Path.Combine(folder, "dist");

        // DIST_DIR sends the archive into this test's own new folder, so the search below can
        // insist on exactly one file there.
        var build = await ProgramRun.Launch("bash", [Path.Combine(root, "packaging", "release.sh")], folder, Minutes5,
            env => env["DIST_DIR"] = dist);
        Assert.True(build.ExitCode == 0, $"release.sh failed:\n{build.Stdout}\n{build.Stderr}");
        string archive = Assert.Single(Directory.GetFiles(dist, "*.tar.gz"));
        Assert.Equal($"ironmaul-{GameVersion.Text}-linux-x64.tar.gz", Path.GetFileName(archive));

        string unpacked = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        var untar = await ProgramRun.Launch("tar", ["-xzf", archive, "-C", unpacked], folder, Minutes5, _ => { });
        Assert.Equal(0, untar.ExitCode);
        string game = Path.Combine(unpacked, $"ironmaul-{GameVersion.Text}-linux-x64");
        foreach (string file in new[] { "ironmaul", "game/Ironmaul", "ironmaul.desktop", "ironmaul.png", "README.md", "THIRD-PARTY-NOTICES.md" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");

        var version = await WithoutDotnet(Path.Combine(game, "ironmaul"), folder, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Equal($"Ironmaul {GameVersion.Text}", version.Stdout.Trim());

        string released = Path.Combine(folder, "released.json"), developed = Path.Combine(folder, "developed.json");
        string[] run = ["--headless", "--frames", "180", "--seed", "7"];
        // The two runs differ only in program, environment, report and settings path. Separate
        // settings files keep one run from starting with what the other saved, which could change
        // the hash.
        var a = await WithoutDotnet(Path.Combine(game, "ironmaul"), folder, [.. run, "--report", released, "--settings", Path.Combine(folder, "a.json")]);
        Assert.True(a.ExitCode == 0, a.Stderr);
        var b = await ProgramRun.Start(folder, Minutes5, [.. run, "--report", developed, "--settings", Path.Combine(folder, "b.json")]);
        Assert.True(b.ExitCode == 0, b.Stderr);

        var releasedReport = ProgramRun.ReadReport(released);
        Assert.Equal(GameVersion.Text, (string?)releasedReport["version"]);
        Assert.Equal(0, (int)releasedReport["exceptions"]!);
        Assert.Equal((string?)ProgramRun.ReadReport(developed)["stateHash"], (string?)releasedReport["stateHash"]);
    }

    /// <summary>Runs a released program as a player's shell would, with no .NET on the PATH or in the environment.</summary>
    static Task<ProgramRun> WithoutDotnet(string program, string folder, params string[] args) =>
        ProgramRun.Launch(program, args, folder, Minutes5, env =>
        {
            // ToList copies the matching names first, so the loop doesn't remove entries from the
            // collection it is still enumerating.
            foreach (string key in env.Keys.Where(k => k.StartsWith("DOTNET", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
                env.Remove(key);
            // Replaces the inherited PATH instead of trimming it, so a dotnet in a user folder
            // can't be found by name.
            env["PATH"] = "/usr/bin:/bin";
        });

    static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file. Parent is null above the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironmaul.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Ironmaul.slnx above {AppContext.BaseDirectory}");
    }
}
