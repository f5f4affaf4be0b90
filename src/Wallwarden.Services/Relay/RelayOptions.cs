namespace Wallwarden.Services.Relay;

/// <summary>The UDP relay inside the services server.</summary>
public sealed class RelayOptions
{
    public bool Enabled { get; set; } = true;

    /// <summary>The address the relay's socket binds to.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>The UDP port; 0 takes a free one (see <see cref="RunningServices.RelayPort"/>).</summary>
    public int Port { get; set; }

    /// <summary>The host peers are told to reach; empty: the bind address, or the address a join request came in on.</summary>
    public string PublicHost { get; set; } = "";

    /// <summary>An allocation no guest has connected to by then is freed and its host told.</summary>
    public TimeSpan UnjoinedTimeout { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>A peer nothing has arrived from for this long is dropped (the library pings a live one every second).</summary>
    public TimeSpan SilentPeerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connect token may wait before it is used.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a freed allocation's code still answers "expired" (410) rather than "unknown" (404), and its counters stay readable.</summary>
    public TimeSpan FreedMemory { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Datagrams one peer may send per second (a burst may use a whole second's worth); more are dropped and counted.</summary>
    public int PacketsPerSecond { get; set; } = 1000;

    /// <summary>Bytes one peer may send per second, counted on the wire.</summary>
    public int BytesPerSecond { get; set; } = 512 * 1024;

    /// <summary>Join attempts of one player.</summary>
    public RateRule JoinsPerPlayer { get; set; } = new(10, TimeSpan.FromMinutes(1));

    /// <summary>Join attempts from one address.</summary>
    public RateRule JoinsPerAddress { get; set; } = new(60, TimeSpan.FromMinutes(1));

    /// <summary>Milliseconds between the library's send and resend ticks: at its 15 ms default a relayed round trip takes several times longer.</summary>
    public int UpdateTimeMs { get; set; } = 1;

    internal bool BindsWildcard
        => System.Net.IPAddress.TryParse(BindAddress, out var a) && (a.Equals(System.Net.IPAddress.Any) || a.Equals(System.Net.IPAddress.IPv6Any));

    internal string? Problem()
    {
        if (!Enabled) return null;
        if (Port is < 0 or > 65535) return "The relay port must be 0 to 65535.";
        if (!System.Net.IPAddress.TryParse(BindAddress, out _)) return $"The relay bind address '{BindAddress}' is not an IP address.";
        if (UnjoinedTimeout < TimeSpan.FromSeconds(1) || SilentPeerTimeout < TimeSpan.FromMilliseconds(200) || TokenLifetime < TimeSpan.FromSeconds(1) || FreedMemory < TimeSpan.Zero)
            return "The relay's timeouts must be a second or more (silent peers 200 ms or more).";
        if (PacketsPerSecond < 10 || BytesPerSecond < 10_000) return "The relay's per-peer rate cap must allow at least 10 datagrams and 10,000 bytes a second.";
        if (UpdateTimeMs is < 1 or > 100) return "The relay's update time must be 1 to 100 ms.";
        foreach (var rule in new[] { JoinsPerPlayer, JoinsPerAddress })
            if (rule.Count < 1 || rule.Window <= TimeSpan.Zero) return "Every rate limit needs a count of 1 or more and a window longer than zero.";
        return null;
    }
}
