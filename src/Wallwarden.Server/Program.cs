/*
 * Runs the server as a console process: it builds options from the arguments, starts the services,
 * prints where they listen, then waits for SIGINT or SIGTERM. Both signals cancel one token, which
 * is passed to the start as well as the wait. The exit code is 2 for a configuration problem, 1
 * for a failed start, and 0 for help or a normal stop.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Wallwarden.Server;
using Wallwarden.Services;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerConfiguration.Usage);
    return 0;
}

var config = ServerConfiguration.Build(args);
var options = ServerConfiguration.Options(config, out var problem);
if (problem is not null)
{
    Console.Error.WriteLine("wallwarden-server: " + problem);
    return 2;
}
options.ConfigureLogging = logging =>
{
    logging.AddConfiguration(config.GetSection("Logging"));
    logging.AddSimpleConsole(o => o.SingleLine = true);
};

using var stop = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    // Suppresses the default termination, so the process lives long enough to dispose the
    // services.
    context.Cancel = true;
    stop.Cancel();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

RunningServices running;
try
{
    running = await ServicesHost.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is not OperationCanceledException)
{
    Console.Error.WriteLine("wallwarden-server: could not start: " + e.Message);
    return 1;
}

await using (running)
{
    foreach (var address in running.Addresses) Console.WriteLine($"Listening on {address} ({running.StoreKind})");
    Console.WriteLine($"Node {running.NodeId} (short-lived state: {running.ShortLivedKind})");
    if (running.RelayPort != 0) Console.WriteLine($"Relay on udp {options.Relay.BindAddress}:{running.RelayPort}");
    try
    {
        // Only cancellation ends this wait; leaving the block then disposes the services before 0
        // is returned.
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        Console.WriteLine("Stopping.");
    }
}
return 0;
