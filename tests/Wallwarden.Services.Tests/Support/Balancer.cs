/*
 * Forwards raw TCP bytes between test clients and whichever node accepts a connection, without
 * looking at the protocol. The constructor starts listening and leaves AcceptAsync running; that
 * hands each client to its own ForwardAsync, which picks a node and runs two Pipe copies, one for
 * each direction. All of them watch the shared stop token, which Dispose cancels.
 */
using System.Net;
using System.Net.Sockets;

namespace Wallwarden.Services.Tests.Support;

/// <summary>
/// What players reach in front of several nodes: a TCP forwarder on 127.0.0.1 that hands each
/// new connection to the first node that accepts it. When that node dies, its connections
/// break, and the clients' reconnects land on the next one.
/// </summary>
public sealed class Balancer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Functions rather than fixed addresses: they are called anew for each connection, so a node
    /// may change its address in between.
    /// </summary>
    private readonly IReadOnlyList<Func<Uri>> _nodes;
    private readonly CancellationTokenSource _stop = new();

    public Balancer(params Func<Uri>[] nodes)
    {
        _nodes = nodes;
        _listener.Start();
        // Port 0 lets the system choose, so the real port can be read only after Start.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a long-lived connection does not keep the next client waiting.
            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    private async Task ForwardAsync(TcpClient client)
    {
        using (client)
        {
            // Nodes are tried in the order given. If none accepts, the loop ends and the client's
            // connection is closed.
            foreach (var node in _nodes)
            {
                using var upstream = new TcpClient();
                try
                {
                    var at = node();
                    await upstream.ConnectAsync(at.Host, at.Port, _stop.Token);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    continue;
                }
                var a = client.GetStream();
                var b = upstream.GetStream();
                using var either = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                // When either direction ends, the other is cancelled and both sockets are closed,
                // so a client notices a dead node at once.
                await Task.WhenAny(Pipe(a, b, either.Token), Pipe(b, a, either.Token));
                await either.CancelAsync();
                return;
            }
        }
    }

    private static async Task Pipe(Stream from, Stream to, CancellationToken ct)
    {
        try
        {
            await from.CopyToAsync(to, ct);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling comes before disposal so that the accept loop and open copies are told to
        // stop.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
