using System.Diagnostics;

namespace PowderRun.Platform.Core;

/// <summary>
/// Hands an address to the desktop's opener (xdg-open). The opener's output is drained and dropped
/// (browsers print a lot, and a full pipe would stall them), a failure is logged with what the opener
/// said, and the process handle is released once it exits; the game never waits for any of it.
/// </summary>
public static class UrlOpener
{
    /// <summary>How long the opener may run before the game stops watching it (it is left running: it may be the browser itself).</summary>
    const int WATCH_MS = 60_000;

    /// <summary>The program that opens addresses (tests point it at a stand-in).</summary>
    internal static string program = "xdg-open";

    /// <summary>Starts the opener for <paramref name="absoluteUri"/>; false when it could not be started.</summary>
    public static bool open(string absoluteUri) => start(absoluteUri) != null;

    /// <summary>Starts the opener; the task ends once it exited (or the watch ended) and its handle is released.</summary>
    internal static Task? start(string absoluteUri)
    {
        Process? p;
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
            psi.ArgumentList.Add(absoluteUri);
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Line("OpenURL failed: " + e.Message);
            return null;
        }
        if (p == null) { Log.Line("OpenURL failed: " + program + " did not start"); return null; }
        return Task.Run(() => watch(p));
    }

    static async Task watch(Process p)
    {
        using (p)
        {
            try
            {
                p.StandardInput.Close();
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                using var limit = new CancellationTokenSource(WATCH_MS);
                await p.WaitForExitAsync(limit.Token).ConfigureAwait(false);
                await Task.WhenAll(output, errors).WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
                if (p.ExitCode != 0)
                {
                    var said = errors.Result.Trim();
                    if (said.Length > 300) said = said[..300];
                    Log.Line("OpenURL: " + program + " exited with " + p.ExitCode + (said.Length > 0 ? ": " + said : ""));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or TimeoutException or IOException or InvalidOperationException)
            {
                // still running after the watch (a browser started in the foreground): leave it be
            }
        }
    }
}
