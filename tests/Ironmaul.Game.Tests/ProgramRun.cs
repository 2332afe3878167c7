using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ironmaul.Game.Tests;

/// <summary>The real program started as its own process, with its files kept in a folder of the test's.</summary>
sealed class ProgramRun
{
    public int ExitCode;
    public string Stderr = "";
    public string Stdout = "";

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Ironmaul.dll");

    /// <summary>Runs the program with these arguments; the log, analytics and default settings go under <paramref name="folder"/>.</summary>
    public static Task<ProgramRun> Start(string folder, TimeSpan timeout, params string[] args)
    {
        Assert.True(File.Exists(Program), $"the program is not next to the tests: {Program}");
        return Launch("dotnet", [Program, .. args], folder, timeout, _ => { });
    }

    /// <summary>Runs any executable with the program's files under <paramref name="folder"/>; <paramref name="environment"/> may change its variables.</summary>
    public static async Task<ProgramRun> Launch(string fileName, IEnumerable<string> args, string folder, TimeSpan timeout,
        Action<IDictionary<string, string?>> environment)
    {
        var psi = new ProcessStartInfo(fileName) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        environment(psi.Environment);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try { await p.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not finish within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new ProgramRun { ExitCode = p.ExitCode, Stderr = await stderr, Stdout = await stdout };
    }

    /// <summary>A fresh folder for one test's files.</summary>
    public static string NewFolder(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ironmaul-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static JsonObject ReadReport(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();
}
