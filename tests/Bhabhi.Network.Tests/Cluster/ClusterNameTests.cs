using Bhabhi.Engine;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>A fact that is skipped with the reason where redis-server is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Missing is { } why) Skip = why;
    }
}

/// <summary>One name, one room, and every live room findable by name from every node: under racing first entries and a node's crash.</summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterNameTests
{
    private sealed class Outcome : NetworkComponent
    {
        public string? Failure { get; private set; }
        public override void OnCreateRoomFailed(ErrorCode code, string message) => Failure = $"create failed {code}: {message}";
        public override void OnJoinRoomFailed(ErrorCode code, string message) => Failure = $"join failed {code}: {message}";
    }

    private sealed record Client(string Name, Device Device, Outcome Outcome, ClusterNodes.Node Node)
    {
        public NetworkClient Net => Device.Network();
        public bool Settled => Net.InRoom || Outcome.Failure is not null || Net.State == ClientState.Disconnected;
    }

    private static Client NewClient(string name, ClusterNodes.Node node)
    {
        var (device, outcome) = ClusterClient.Start<Outcome>(name, node.Address);
        return new Client(name, device, outcome, node);
    }

    private static async Task<Client[]> ConnectedAsync(IEnumerable<Client> clients)
    {
        var all = clients.ToArray();
        await NetWait.ConnectAsync(all.Select(c => c.Device).ToArray());
        return all;
    }

    [Fact]
    public Task Localhost_membership_keeps_every_name_through_racing_creates_and_a_crash() => NamesSurviveAsync(redis: null);

    [RedisFact]
    public async Task Redis_membership_keeps_every_name_through_racing_creates_and_a_crash()
    {
        await using var redis = await RedisServer.StartAsync();
        await NamesSurviveAsync(redis.ConnectionString);
    }

    private static async Task NamesSurviveAsync(string? redis)
    {
        // Every client of the test comes from 127.0.0.1; across machines the nodes prove themselves with the cluster certificate.
        using var certificate = ClusterCertificateFile.Create();
        string[] args = ["--max-connections-per-address", "0", .. redis is null ? [] : certificate.Args];
        await using var cluster = await ClusterNodes.StartAsync(3, redis, args);
        var (a, b, c) = (cluster.Nodes[0], cluster.Nodes[1], cluster.Nodes[2]);
        var everyone = new List<Client>();
        try
        {
            // Rooms that stay while the rest happens, spread over the three nodes.
            var holders = await ConnectedAsync(Enumerable.Range(0, 24).Select(i => NewClient($"holder{i}", cluster.Nodes[i % 3])));
            everyone.AddRange(holders);
            for (int i = 0; i < holders.Length; i++) holders[i].Net.CreateRoom($"Settled {i}");
            await NetWait.UntilAsync("every holder in its room", () => holders.All(h => h.Net.InRoom), Devices(holders));

            // Racing first entries with no crash: eight on one node, then a join through another node.
            var eight = await ConnectedAsync(Enumerable.Range(0, 8).Select(i => NewClient($"eight{i}", a)));
            everyone.AddRange(eight);
            foreach (var e in eight) e.Net.JoinOrCreateRoom("Eight");
            await SettledAsync("the eight", eight);
            Assert.Equal(4, eight.Count(e => e.Net.InRoom));
            Assert.All(eight.Where(e => !e.Net.InRoom), e => Assert.Equal(ErrorCode.RoomFull, FailureCode(e)));
            var late = (await ConnectedAsync([NewClient("late", b)]))[0];
            everyone.Add(late);
            late.Net.JoinRoom("Eight");
            await SettledAsync("the late join", [late]);
            Assert.Equal(ErrorCode.RoomFull, FailureCode(late)); // found (full), not "no such room"

            // Racing creates through every node; the third node is killed while half of them are under way.
            var racers = await ConnectedAsync(Enumerable.Range(0, 6).SelectMany(round =>
                cluster.Nodes.SelectMany((n, k) => new[] { NewClient($"race{round}-{k}a", n), NewClient($"race{round}-{k}b", n) })));
            everyone.AddRange(racers);
            var byRound = racers.Chunk(6).ToArray();
            for (int round = 0; round < 3; round++)
                foreach (var r in byRound[round]) r.Net.JoinOrCreateRoom($"Race {round}", new RoomOptions { MaxPlayers = 8 });
            cluster.Kill(c);
            for (int round = 3; round < 6; round++)
                foreach (var r in byRound[round].Where(r => r.Node != c)) r.Net.JoinOrCreateRoom($"Race {round}", new RoomOptions { MaxPlayers = 8 });
            var alive = racers.Where(r => r.Node != c).ToArray();
            await SettledAsync("every racer on a living node", alive);
            await cluster.UntilAllSeeEachOtherAsync();

            // Racers on the living nodes got in (none refused as full or as a directory that did not answer) ...
            foreach (var r in byRound.Skip(3).SelectMany(x => x).Where(r => r.Node != c))
                Assert.True(r.Net.InRoom, $"{r.Name} on {r.Node.Address}: {r.Outcome.Failure} ({r.Net.State})");
            // ... and whoever got in under one name is in one room, on one node.
            foreach (var group in racers.Where(r => r.Net.InRoom).GroupBy(r => r.Net.CurrentRoom!.Name))
                Assert.Single(group.Select(r => r.Net.ConnectedAddress).Distinct());

            // Every room that lives is found by name from both living nodes, on the node that holds it.
            foreach (var x in everyone) x.Net.ReceiveNow();
            var living = everyone.Where(x => x.Net.InRoom && x.Net.ConnectedAddress != c.Address).GroupBy(x => x.Net.CurrentRoom!.Name)
                .ToDictionary(g => g.Key, g => g.First().Net.ConnectedAddress);
            Assert.Contains(holders.Where(h => h.Node != c), h => h.Net.InRoom);
            var probes = await ConnectedAsync(living.Keys.SelectMany(name => new[] { a, b }.Select(n => NewClient($"probe {name} via {n.SiloPort}", n))));
            everyone.AddRange(probes);
            var names = living.Keys.SelectMany(name => new[] { name, name }).ToArray();
            for (int i = 0; i < probes.Length; i++) probes[i].Net.JoinRoom(names[i]);
            await SettledAsync("every probe", probes);
            for (int i = 0; i < probes.Length; i++)
            {
                var p = probes[i];
                bool found = p.Net.InRoom || FailureCode(p) == ErrorCode.RoomFull;
                Assert.True(found, $"{p.Name}: {p.Outcome.Failure}");
                if (p.Net.InRoom) Assert.Equal(living[names[i]], p.Net.ConnectedAddress);
            }
        }
        finally
        {
            foreach (var x in everyone) x.Device.Dispose();
        }
    }

    /// <summary>Receives until every client is in a room, refused or disconnected (within 30 s: a crash takes seconds to be declared).</summary>
    private static async Task SettledAsync(string what, Client[] clients)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!clients.All(c => c.Settled))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException($"{what} did not settle: " + string.Join("; ", clients.Where(c => !c.Settled).Select(c => $"{c.Name} {c.Net.State}")));
            await Task.WhenAny(clients.Select(c => c.Net.WaitForIncomingAsync(TimeSpan.FromMilliseconds(50))));
            foreach (var c in clients) c.Net.ReceiveNow();
        }
    }

    private static ErrorCode? FailureCode(Client c) =>
        c.Outcome.Failure is { } f && Enum.TryParse<ErrorCode>(f.Split(' ')[2].TrimEnd(':'), out var code) ? code : null;

    private static Device[] Devices(IEnumerable<Client> clients) => clients.Select(c => c.Device).ToArray();
}
