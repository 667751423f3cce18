namespace Bhabhi.Game;

/// <summary>The app's command line, parsed; a bad option gives a clear message instead of a silent default.</summary>
public sealed record GameOptions
{
    /// <summary>A ws:// address; null starts (or joins) the embedded server on this machine.</summary>
    public string? Server { get; init; }

    /// <summary>With <see cref="Room"/>: the name is confirmed and the room joined without typing.</summary>
    public string? Nick { get; init; }
    public string? Room { get; init; }

    /// <summary>Bots added to the room once this player has joined it.</summary>
    public int Bots { get; init; }

    /// <summary>The local seat is played by the bot strategy.</summary>
    public bool Autoplay { get; init; }

    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Bhabhi.App [options]
          --server ws://HOST:PORT   play on that room server (default: the one on this machine, started if needed)
          --nick NAME               your nick name (skips typing it)
          --room NAME               the room to join (with --nick, skips the room screen)
          --bots N                  add N bots (0..3) to the room once you have joined it
          --autoplay                let the bot strategy play your seat
          --screenshot FILE         save a picture of the window after --frames frames, then exit
          --frames N                frames to run before the screenshot (default 120), or before exiting
          --scene NAME              start on another scene (Terrain: the solo hill-shot game)
          --help                    this text
        """;

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            int Number(int min, int max)
            {
                string v = Value();
                if (!int.TryParse(v, out int n) || n < min || n > max)
                    throw new ArgumentException($"{a} takes a whole number from {min} to {max}, not '{v}'.");
                return n;
            }
            o = a switch
            {
                "--server" => o with { Server = CheckServer(Value()) },
                "--nick" => o with { Nick = Value() },
                "--room" => o with { Room = Value() },
                "--bots" => o with { Bots = Number(0, 3) },
                "--autoplay" => o with { Autoplay = true },
                "--screenshot" => o with { Screenshot = Value() },
                "--frames" => o with { Frames = Number(1, 10_000_000) },
                "--scene" => o with { Scene = Value() },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{a}'."),
            };
        }
        if (o.Nick is { Length: < 2 }) throw new ArgumentException("--nick needs at least two characters.");
        return o;
    }

    private static string CheckServer(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"--server takes a ws:// or wss:// address, not '{address}'.");
        return address;
    }
}
