using System.Net;
using System.Text;
using Bhabhi.Server.Sessions;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Hosting;

/// <summary>
/// The first thing every TCP connection meets, before any HTTP: it counts connections in all and
/// per IP address, and past <see cref="RoomServerOptions.MaxTcpConnections"/> or
/// <see cref="RoomServerOptions.MaxConnectionsPerAddress"/> answers a short 503 and closes, so a
/// flood of idle sockets from one address can neither exhaust the process nor crowd out others.
/// </summary>
internal sealed class ConnectionGate(RoomServerOptions options, ILogger<ConnectionGate> log, RoomServer server)
{
    private static readonly byte[] FullAnswer = Answer("The server is full; try again later.");
    private static readonly byte[] AddressAnswer = Answer("Too many connections from your address.");

    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly WarningThrottle _warnings = new(options.WarningInterval);
    private int _total;

    /// <summary>TCP connections open now.</summary>
    public int Count => Volatile.Read(ref _total);

    /// <summary>Connections open now from <paramref name="address"/> (its /64 for IPv6).</summary>
    public int CountFrom(IPAddress address)
    {
        lock (_perAddress) return _perAddress.GetValueOrDefault(AddressKey.Of(address));
    }

    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = connection.RemoteEndPoint is IPEndPoint remote ? AddressKey.Of(remote.Address) : null;
        int total = Interlocked.Increment(ref _total);
        int fromAddress = 0;
        if (address is not null)
            lock (_perAddress) _perAddress[address] = fromAddress = _perAddress.GetValueOrDefault(address) + 1;
        try
        {
            if (total > options.MaxTcpConnections)
            {
                server.Metrics.Refused("tcp_full");
                await RefuseAsync(connection, FullAnswer, $"the server holds its maximum of {options.MaxTcpConnections} connections").ConfigureAwait(false);
            }
            else if (options.MaxConnectionsPerAddress > 0 && fromAddress > options.MaxConnectionsPerAddress)
            {
                server.Metrics.Refused("tcp_per_address");
                await RefuseAsync(connection, AddressAnswer, $"{address} holds its maximum of {options.MaxConnectionsPerAddress} connections").ConfigureAwait(false);
            }
            else
                await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _total);
            if (address is not null)
                lock (_perAddress)
                {
                    if (_perAddress[address] <= 1) _perAddress.Remove(address);
                    else _perAddress[address]--;
                }
        }
    }

    private async Task RefuseAsync(ConnectionContext connection, byte[] answer, string why)
    {
        if (_warnings.TryPass(out long heldBack))
            log.LogWarning("Refused a connection from {Remote}: {Why}.{More}", connection.RemoteEndPoint, why, WarningThrottle.More(heldBack));
        // A peer that does not read cannot hold the refusal up: the answer fits any socket buffer, and the wait is bounded.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await connection.Transport.Output.WriteAsync(answer, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException or ObjectDisposedException)
        {
            // gone already
        }
    }

    private static byte[] Answer(string text) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 503 Service Unavailable\r\nContent-Type: text/plain\r\nContent-Length: {text.Length}\r\nRetry-After: 10\r\nConnection: close\r\n\r\n{text}");
}
