using System.Text.Json;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Replays;

/// <summary>
/// A finished match's replay from the room server that refereed it (its <c>/replays</c>), for a
/// device that did not see the whole match itself (it came back to its seat in a later game). The
/// newest kept replay of the room with the same family and the same players is the one; it is
/// checked like any replay before it is kept.
/// </summary>
public static class ReplayDownload
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = ReplayCodec.MaxBytes + 64 * 1024 };

    /// <summary>The server's HTTP address for its WebSocket address ("ws://host:7350/bhabhi" → "http://host:7350/"); null for another kind.</summary>
    public static Uri? HttpBase(string webSocketAddress) =>
        Uri.TryCreate(webSocketAddress, UriKind.Absolute, out var ws) && ws.Scheme is "ws" or "wss"
            ? new UriBuilder(ws.Scheme == "wss" ? "https" : "http", ws.Host, ws.Port, "/").Uri
            : null;

    /// <summary>The replay of the room's last match of <paramref name="family"/> between <paramref name="players"/> (by seat); null when the server keeps none that plays.</summary>
    public static async Task<ReplayFile?> FetchAsync(Uri server, string room, string family, IReadOnlyList<string> players, HttpClient? http = null, CancellationToken cancel = default)
    {
        http ??= Http;
        using var list = JsonDocument.Parse(await http.GetStringAsync(new Uri(server, "replays?room=" + Uri.EscapeDataString(room)), cancel).ConfigureAwait(false));
        foreach (var entry in list.RootElement.GetProperty("replays").EnumerateArray())
        {
            if (entry.GetProperty("family").GetString() != family) continue;
            var names = entry.GetProperty("players").EnumerateArray().Select(p => p.GetString() ?? "").ToList();
            if (!names.SequenceEqual(players)) continue;
            var bytes = await http.GetByteArrayAsync(new Uri(server, "replays/" + entry.GetProperty("id").GetInt64()), cancel).ConfigureAwait(false);
            return ReplayPlayer.Open(bytes, out _)?.File;
        }
        return null;
    }
}
