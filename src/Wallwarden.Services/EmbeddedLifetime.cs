using Microsoft.Extensions.Hosting;

namespace Wallwarden.Services;

/// <summary>
/// The server never takes Ctrl+C or SIGTERM for itself: the process that hosts it decides when
/// to stop (the game saves first; the standalone program stops it on its own signals).
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
