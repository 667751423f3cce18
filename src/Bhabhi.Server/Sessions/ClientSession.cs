using System.Diagnostics;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Transport;
using Bhabhi.Server.Rooms;

namespace Bhabhi.Server.Sessions;

/// <summary>
/// One connected client. Its messages are handled on its own receive task, one at a time, so
/// <see cref="Room"/> and the counters change only there (and under the directory lock).
/// </summary>
internal sealed class ClientSession(long id, WirePeer peer, string remote, System.Net.IPAddress? address, RoomServerOptions options,
    ServerMetrics? metrics = null)
{
    private long _lastRefusalTicks;

    public long Id { get; } = id;
    public WirePeer Peer { get; } = peer;
    public string Remote { get; } = remote;

    /// <summary>The peer's address as the per-address limits count it (<see cref="AddressKey"/>; null for a connection served without one).</summary>
    public System.Net.IPAddress? Address { get; } = address is null ? null : AddressKey.Of(address);

    /// <summary>Warnings about this peer's bad input: a few lines, not one per frame.</summary>
    public WarningThrottle Warnings { get; } = new(options.WarningInterval);
    public TokenBucket Rate { get; } = new(options.MessagesPerSecond, options.MessageBurst);

    /// <summary>What this client may send in bytes: what it sends, every other member must receive.</summary>
    public TokenBucket ByteRate { get; } = new(options.BytesPerSecond, options.ByteBurst);
    /// <summary>Told once the client has said hello and been welcomed (the connection gate counts it as a player's from then on).</summary>
    public Action? OnWelcomed { get; init; }

    /// <summary>Said hello and holds one of the players' slots; only then are its messages handled.</summary>
    public bool Welcomed { get; set; }

    /// <summary>Counted among the connections waiting for their hello (until it says hello or goes).</summary>
    public bool Pending { get; set; }

    /// <summary>Refused at its hello: whatever else it sends is ignored while it closes.</summary>
    public bool Refused { get; set; }
    public int Malformed { get; set; }

    /// <summary>The room and this client's number there; changed under the directory lock.</summary>
    public ServerRoom? Room { get; set; }
    public int Actor { get; set; }

    /// <summary>In <see cref="Room"/> as a watcher (without a seat); changed under the directory lock.</summary>
    public bool Watching { get; set; }

    /// <summary>Its connection has closed (a cluster's directory answer that comes later seats it nowhere).</summary>
    public volatile bool Gone;

    /// <summary>Asking the cluster's directory for a room; a second request meanwhile is refused.</summary>
    public volatile bool Entering;

    /// <summary>Member of the lobby (gets room-list changes); changed under the directory lock.</summary>
    public bool InLobby { get; set; }

    public void Send(Msg message) => Peer.Send(WireCodec.Encode(message));

    public void Refuse(Operation operation, ErrorCode code, string text)
    {
        metrics?.Refused((uint)code < (uint)RefusalNames.Length ? RefusalNames[(int)code] : "other");
        Send(new Error { Operation = operation, Code = code, Text = text });
    }

    private static readonly string[] RefusalNames = Enumerable.Range(0, Enum.GetValues<ErrorCode>().Max(c => (int)c) + 1)
        .Select(i => Enum.IsDefined((ErrorCode)i) ? ((ErrorCode)i).ToString() : i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Refusals of a flood (rate, malformed input) are answered at most every 250 ms.</summary>
    public void RefuseThrottled(Operation operation, ErrorCode code, string text)
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _lastRefusalTicks < Stopwatch.Frequency / 4) return;
        _lastRefusalTicks = now;
        Refuse(operation, code, text);
    }

    public override string ToString() => Room is null ? $"client {Id} ({Remote})" : $"client {Id} (#{Actor} in '{WireText.Escape(Room.Name)}')";
}
