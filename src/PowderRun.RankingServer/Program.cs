/*
 * Runs the ranking server as a console process: parse the settings, start, wait for Ctrl+C or
 * SIGTERM, then stop the server. The exit code is 2 for bad settings, 1 for a failed start and 0
 * after the help text or a requested stop.
 */
using System.Runtime.InteropServices;
using PowderRun.RankingServer;

RankingServerOptions? options;
try
{
    options = RankingSettings.Parse(args);
}
catch (RankingSettingsException e)
{
    Console.Error.WriteLine("PowderRun.RankingServer: " + e.Message);
    Console.Error.WriteLine("(see --help)");
    return 2;
}
if (options == null)
{
    Console.WriteLine(RankingSettings.USAGE);
    return 0;
}

using var stop = new CancellationTokenSource();
// Cancel = true keeps the runtime from ending the process at once, so StopAsync below gets to run.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });

RankingServerHandle server;
try
{
    server = await RankingServerHost.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is not OperationCanceledException)
{
    Console.Error.WriteLine("PowderRun.RankingServer: cannot start: " + e.Message);
    return 1;
}
try { await Task.Delay(Timeout.Infinite, stop.Token); }
catch (OperationCanceledException) { }
await server.StopAsync();
return 0;
