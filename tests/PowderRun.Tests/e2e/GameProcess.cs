using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>Starts the game built beside the tests in a process of its own and waits for it to end.</summary>
static class GameProcess
{
    /// <summary>Runs the game in <paramref name="workDir"/> with <paramref name="args"/> (and <paramref name="environment"/> added); the exit code and everything it printed.</summary>
    public static (int code, string output) run(string workDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PowderRun.dll");
        Assert.True(File.Exists(dll), "the game was not built beside the tests: " + dll);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // screenshots must never land in the working directory, nor in the tester's pictures folder
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(workDir, "pictures");
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within 3 minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
