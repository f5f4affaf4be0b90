using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Wallwarden.Engine.Backends.LiteNetLib;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Net;

namespace Wallwarden.Bench;

/// <summary>
/// The network layer: what one call message costs from send to handler against the base
/// library's binary writer and reader doing the bare encoding, and the loopback round trip
/// over LiteNetLib with a 1 ms library tick against its 15 ms default.
/// </summary>
public static class NetBench
{
    private const uint UnitTemplate = 1;

    /// <summary>A unit's troop-request-shaped call, as the online battle sends them.</summary>
    private sealed class Unit : NetworkBehaviour
    {
        public Unit() => Request = ClientCall<int, bool, int>((t, e, l, _) => Received += t + (e ? 1 : 0) + l);

        public NetCall<int, bool, int> Request { get; }

        public static long Received { get; set; }
    }

    public static IEnumerable<Result> Run()
    {
        Engine.Diagnostics.Log.ToConsole = false;
        var (path, allocated) = Pipeline(messagesPerStep: 100, steps: 3000);
        var codec = Median(() => OurCodec(messages: 100_000));
        var reference = Median(() => BinaryReference(messages: 100_000));
        Engine.Diagnostics.Log.ToConsole = true;
        Console.WriteLine($"{"net",-14} (call fields encoded, decoded and dispatched: {codec * 1000:0.0} ns, BinaryWriter/Reader {reference * 1000:0.0} ns)");
        yield return new Result("call codec vs BinaryWriter/Reader, same fields", codec / reference, "×", 1.0);
        // The whole way: checks, framing, batching, the transport's copy, the id lookup, the handler on both peers.
        yield return new Result("call message, send to both handlers", path * 1000, "ns", 500);
        yield return new Result("  allocated per message", allocated, "B", 1.0);

        var raw = RawUdpRoundTrip(400);
        Console.WriteLine($"{"net",-14} (for reference: a bare UDP echo on loopback, p50 {raw.P50:0.000} ms, p99 {raw.P99:0.000} ms)");
        // As the game sends: every flush wakes the library's sender.
        var fast = LiteNetLibRoundTrip(updateTimeMs: 1, sendOnFlush: true, rounds: 400);
        var slow = LiteNetLibRoundTrip(updateTimeMs: 15, sendOnFlush: true, rounds: 400);
        // Sent at flush, the tick only paces acks and resends, which a lossless loopback never needs: both ticks read alike here.
        Console.WriteLine($"{"net",-14} (sent at flush, 15 ms tick: p50 {slow.P50:0.000} ms, p99 {slow.P99:0.000} ms)");
        yield return new Result("round trip p50, sent at flush, 1 ms tick", fast.P50, "ms", 2);
        yield return new Result("round trip p99, sent at flush, 1 ms tick", fast.P99, "ms", 5);
        // Left to the tick alone (as a relay that never flushes would be), the tick is the latency.
        var tickFast = LiteNetLibRoundTrip(updateTimeMs: 1, sendOnFlush: false, rounds: 400);
        var tickSlow = LiteNetLibRoundTrip(updateTimeMs: 15, sendOnFlush: false, rounds: 100);
        Console.WriteLine($"{"net",-14} (tick only, 15 ms tick: p50 {tickSlow.P50:0.000} ms, p99 {tickSlow.P99:0.000} ms)");
        yield return new Result("round trip p50, tick only, 1 ms tick", tickFast.P50, "ms", 4);
        yield return new Result("  p50 vs the 15 ms tick", tickFast.P50 / tickSlow.P50, "×", 0.5);
        yield return new Result("  p99 vs the 15 ms tick", tickFast.P99 / tickSlow.P99, "×", 0.5);
    }

    /// <summary>Microseconds per message through two network managers on the in-memory transport, and bytes allocated per message.</summary>
    private static (double Us, double Bytes) Pipeline(int messagesPerStep, int steps)
    {
        using var host = new GameHost(new HostOptions { LogToFile = false });
        host.RegisterScene(0, "net", () => { });
        host.Start(0);
        var world = host.World;
        var network = new InMemoryNetwork(clock: static () => 0);
        var server = world.Network;
        var client = new NetworkManager(world);
        var template = new Engine.Core.Template("unit", go =>
        {
            go.AddComponent<NetworkObject>();
            go.AddComponent<Unit>();
        });
        server.RegisterTemplate(UnitTemplate, template);
        client.RegisterTemplate(UnitTemplate, template);
        server.Transport = new InMemoryTransport(network, "bench");
        client.Transport = new InMemoryTransport(network, "bench");
        server.StartHost();
        client.StartClient();
        for (var i = 0; i < 4; i++) Exchange(server, client);
        var obj = server.Instantiate(UnitTemplate, default)!.GetComponent<NetworkObject>()!;
        server.Spawn(obj);
        Exchange(server, client);
        var unit = obj.GetComponent<Unit>()!;

        void Round()
        {
            for (var m = 0; m < messagesPerStep; m++) unit.Request.Send(m & 3, (m & 1) == 0, m);
            Exchange(server, client);
        }

        // Long enough a warm-up that the runtime has compiled the hot paths fully (it waits ~100 ms to).
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 600) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) Round();
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var messages = (double)messagesPerStep * steps;
        if (client.Stats.MessagesReceived < messages || client.Stats.Dropped > 0)
            throw new InvalidOperationException($"The guest got {client.Stats.MessagesReceived} of {messages} messages ({client.Stats.Dropped} dropped).");
        client.Shutdown();
        server.Shutdown();
        // Each message runs its handler twice (host and guest), as a client call does; the reference decodes once.
        return (sw.Elapsed.TotalMicroseconds / messages, allocated / messages);
    }

    /// <summary>Median of nine timed passes, after a warm-up long enough for the runtime to finish compiling.</summary>
    private static double Median(Func<double> pass)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 600) pass();
        var samples = new double[9];
        for (var i = 0; i < samples.Length; i++) samples[i] = pass();
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>The reference's fields through <see cref="NetWriter"/>, <see cref="NetReader"/> and the argument codec, then a delegate.</summary>
    private static double OurCodec(int messages)
    {
        var writer = new NetWriter(64 * 1024);
        long sum = 0;
        Action<int, bool, int> handler = (t, e, l) => sum += t + (e ? 1 : 0) + l;
        var sw = Stopwatch.StartNew();
        for (var done = 0; done < messages; done += 100)
        {
            writer.Clear();
            for (var m = 0; m < 100; m++)
            {
                writer.WriteVarUInt(300);
                writer.WriteVarUInt(0);
                NetCodec<int>.Write(writer, m & 3);
                NetCodec<bool>.Write(writer, (m & 1) == 0);
                NetCodec<int>.Write(writer, m);
            }
            var reader = new NetReader(writer.Written);
            while (reader.Remaining > 0)
            {
                _ = reader.ReadVarUInt();
                _ = reader.ReadVarUInt();
                handler(NetCodec<int>.Read(ref reader), NetCodec<bool>.Read(ref reader), NetCodec<int>.Read(ref reader));
            }
        }
        var us = sw.Elapsed.TotalMicroseconds / messages;
        GC.KeepAlive(sum);
        return us;
    }

    private static void Exchange(NetworkManager server, NetworkManager client)
    {
        server.Flush();
        client.Poll();
        client.Flush();
        server.Poll();
    }

    /// <summary>The same fields (object id, call number, three arguments) through BinaryWriter and BinaryReader, then a delegate.</summary>
    private static double BinaryReference(int messages)
    {
        var stream = new MemoryStream(64 * 1024);
        var writer = new BinaryWriter(stream);
        var reader = new BinaryReader(stream);
        long sum = 0;
        Action<int, bool, int> handler = (t, e, l) => sum += t + (e ? 1 : 0) + l;
        var sw = Stopwatch.StartNew();
        for (var done = 0; done < messages; done += 100)
        {
            stream.Position = 0;
            for (var m = 0; m < 100; m++)
            {
                writer.Write7BitEncodedInt(300);
                writer.Write7BitEncodedInt(0);
                writer.Write7BitEncodedInt(m & 3);
                writer.Write((m & 1) == 0);
                writer.Write7BitEncodedInt(m);
            }
            var end = stream.Position;
            stream.Position = 0;
            while (stream.Position < end)
            {
                _ = reader.Read7BitEncodedInt();
                _ = reader.Read7BitEncodedInt();
                handler(reader.Read7BitEncodedInt(), reader.ReadBoolean(), reader.Read7BitEncodedInt());
            }
        }
        var us = sw.Elapsed.TotalMicroseconds / messages;
        GC.KeepAlive(sum);
        return us;
    }

    private readonly record struct Percentiles(double P50, double P99);

    private static Percentiles Of(List<double> samples)
    {
        samples.Sort();
        return new Percentiles(samples[samples.Count / 2], samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))]);
    }

    /// <summary>Reliable round trips between two transports on 127.0.0.1, both ends polled as fast as they can.</summary>
    private static Percentiles LiteNetLibRoundTrip(int updateTimeMs, bool sendOnFlush, int rounds)
    {
        using var host = new LiteNetLibTransport(new LiteNetLibOptions { Port = 0, UpdateTimeMs = updateTimeMs, SendOnFlush = sendOnFlush });
        if (!host.StartHost()) throw new InvalidOperationException("The bench host cannot listen.");
        using var client = new LiteNetLibTransport(new LiteNetLibOptions { Port = host.LocalPort, UpdateTimeMs = updateTimeMs, SendOnFlush = sendOnFlush });
        client.StartClient();
        var echo = new Echo(host);
        var back = new Catch();
        var connect = Stopwatch.StartNew();
        while ((echo.Connection == 0 || !back.Connected) && connect.ElapsedMilliseconds < 5000)
        {
            host.Poll(echo);
            client.Poll(back);
        }
        if (echo.Connection == 0 || !back.Connected) throw new InvalidOperationException("The bench client did not connect.");
        var samples = new List<double>(rounds);
        var payload = new byte[32];
        for (var i = -20; i < rounds; i++)
        {
            back.Got = false;
            var sw = Stopwatch.StartNew();
            client.Send(INetTransport.ServerConnection, NetChannel.ReliableOrdered, payload);
            client.Flush();
            while (!back.Got && sw.ElapsedMilliseconds < 2000)
            {
                host.Poll(echo);
                client.Poll(back);
            }
            if (!back.Got) throw new InvalidOperationException("A round trip was lost.");
            if (i >= 0) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Of(samples);
    }

    private sealed class Echo(LiteNetLibTransport transport) : INetTransportListener
    {
        public ulong Connection { get; private set; }

        public void OnConnected(ulong connection) => Connection = connection;

        public void OnDisconnected(ulong connection, NetDisconnectReason reason) { }

        public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet)
        {
            transport.Send(connection, channel, packet);
            transport.Flush();
        }
    }

    private sealed class Catch : INetTransportListener
    {
        public bool Connected { get; private set; }

        public bool Got { get; set; }

        public void OnConnected(ulong connection) => Connected = true;

        public void OnDisconnected(ulong connection, NetDisconnectReason reason) { }

        public void OnData(ulong connection, NetChannel channel, ReadOnlySpan<byte> packet) => Got = true;
    }

    /// <summary>The floor: one datagram there and back between two plain sockets.</summary>
    private static Percentiles RawUdpRoundTrip(int rounds)
    {
        using var a = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var b = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        a.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        b.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var buffer = new byte[64];
        var samples = new List<double>(rounds);
        for (var i = -20; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            a.SendTo(buffer.AsSpan(0, 32), b.LocalEndPoint!);
            b.Receive(buffer);
            b.SendTo(buffer.AsSpan(0, 32), a.LocalEndPoint!);
            a.Receive(buffer);
            if (i >= 0) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Of(samples);
    }
}
