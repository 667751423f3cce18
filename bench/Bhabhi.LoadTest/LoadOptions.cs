using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>What one run does: R rooms of 4 clients, each sending kept messages at a rate, for a while.</summary>
internal sealed record LoadOptions(int Rooms, double Rate, double Seconds, double Warmup, int Rounds, string? Address, bool Bare,
    int Nodes = 0, int Cores = 2, string[]? Addresses = null)
{
    public const int PlayersPerRoom = 4;

    public int Clients => Rooms * PlayersPerRoom;

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions(Rooms: 250, Rate: 10, Seconds: 20, Warmup: 2, Rounds: 4, Address: null, Bare: true);
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Number() => double.Parse(Next(), CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--rooms" => o with { Rooms = (int)Number() },
                "--rate" => o with { Rate = Number() },
                "--seconds" => o with { Seconds = Number() },
                "--warmup" => o with { Warmup = Number() },
                "--rounds" => o with { Rounds = Math.Max(1, (int)Number()) },
                "--address" => o with { Address = Next() },
                "--no-bare" => o with { Bare = false },
                "--nodes" => o with { Nodes = Math.Max(1, (int)Number()) },
                "--cores" => o with { Cores = Math.Max(1, (int)Number()) },
                "--addresses" => o with { Addresses = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--help" or "-h" => throw new ArgumentException(Usage),
                _ => throw new ArgumentException($"Unknown option {args[i]}.\n{Usage}"),
            };
        }
        return o;
    }

    public const string Usage =
        "Bhabhi.LoadTest [--rooms 250] [--rate 10 (kept messages per second per client)] [--seconds 20 (measured, per target)]\n" +
        "                [--warmup 2] [--rounds 4 (the targets take turns: this many measured phases each)]\n" +
        "                [--address ws://host:port/bhabhi (default: a server started in this process)] [--no-bare]\n" +
        "                [--nodes N [--cores 2]: one cluster node pinned to cores 0..C-1 against N nodes pinned to N such sets, in turns]\n" +
        "                [--addresses ws://a/bhabhi,ws://b/bhabhi (a running cluster: rooms spread over these nodes)]";
}
