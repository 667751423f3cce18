/*
 * Turns the command line into one record of a run's settings. Parse hands the arguments to a
 * static root command, looks at errors first and a help request second, and only then copies the
 * option values into the record. The option fields, Root and Usage are static initialisers, which
 * run from top to bottom: Root collects the options and Usage invokes Root, so moving one above
 * what it needs would have it read a null. Usage is built once and is also appended to the message
 * of a refused command line.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>What one run does: R rooms of 4 clients, each sending kept messages at a rate, for a while.</summary>
internal sealed record LoadOptions(int Rooms, double Rate, double Seconds, double Warmup, int Rounds, string? Address, bool Bare,
    int Nodes = 0, int Cores = 2, string[]? Addresses = null)
{
    /// <summary>Only the help was asked for.</summary>
    public bool Help { get; init; }

    public const int PlayersPerRoom = 4;

    /// <summary>
    /// The default of 250 rooms gives 250 * 4 = 1000 clients.
    /// </summary>
    public int Clients => Rooms * PlayersPerRoom;

    private static readonly Option<double> RoomsOption = Number("--rooms", "rooms of four clients per target", 250, min: 1);
    private static readonly Option<double> RateOption = Number("--rate", "kept messages per second per client", 10, min: 0.01);
    private static readonly Option<double> SecondsOption = Number("--seconds", "seconds measured, per target", 20, min: 0.1);
    private static readonly Option<double> WarmupOption = Number("--warmup", "seconds of warm-up before measuring", 2, min: 0);
    private static readonly Option<double> RoundsOption = Number("--rounds", "measured phases per target (the targets take turns)", 4, min: 1);
    private static readonly Option<string?> AddressOption = new("--address")
    {
        Description = "a room server to load, ws://host:port/bhabhi (default: a server started in this process)",
        HelpName = "ws://host:port/bhabhi",
        Validators =
        {
            r =>
            {
                var v = r.GetValueOrDefault<string?>();
                if (v is not null && !(Uri.TryCreate(v, UriKind.Absolute, out var u) && u.Scheme is "ws" or "wss"))
                    r.AddError($"--address takes a ws:// or wss:// address, not '{v}'.");
            },
        },
    };
    private static readonly Option<bool> NoBareOption = new("--no-bare") { Description = "load the room server only, not the bare relay beside it" };
    private static readonly Option<double> NodesOption = Number("--nodes", "one cluster node against this many, each pinned to its own cores (taskset), in turns; 0: no cluster", 0, min: 0);
    private static readonly Option<double> CoresOption = Number("--cores", "cores per node with --nodes (node i gets cores i*C..i*C+C-1)", 2, min: 1);
    private static readonly Option<string[]> AddressesOption = new("--addresses")
    {
        Description = "the nodes of a running cluster, comma-separated: the rooms are spread over them",
        HelpName = "ws://a/bhabhi,ws://b/bhabhi",
        CustomParser = r => r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray(),
    };

    private static readonly RootCommand Root = new("Rooms of four protocol clients sending kept table messages through the room server and through a bare relay.")
    {
        RoomsOption, RateOption, SecondsOption, WarmupOption, RoundsOption, AddressOption, NoBareOption, NodesOption, CoresOption, AddressesOption,
    };

    /// <summary>Reads the command line; a bad option throws with the reason and the help.</summary>
    public static LoadOptions Parse(string[] args)
    {
        var result = Root.Parse(args);
        // Only the first error is reported, followed by the help; Program catches this exception,
        // prints it and exits with 2.
        if (result.Errors.Count > 0) throw new ArgumentException($"{result.Errors[0].Message}\n{Usage}");
        // The numbers here are placeholders that must not be run with: Program checks Help before
        // it uses the other settings.
        if (result.Action is HelpAction) return new LoadOptions(0, 0, 0, 0, 1, null, false) { Help = true };
        // Whole-number options are parsed as double too, so the casts cut off a fraction: --rooms
        // 2.9 means 2 rooms. An empty address list becomes null, which leaves callers one case to
        // test for "not given".
        return new LoadOptions(
            Rooms: (int)result.GetValue(RoomsOption),
            Rate: result.GetValue(RateOption),
            Seconds: result.GetValue(SecondsOption),
            Warmup: result.GetValue(WarmupOption),
            Rounds: Math.Max(1, (int)result.GetValue(RoundsOption)),
            Address: result.GetValue(AddressOption),
            Bare: !result.GetValue(NoBareOption),
            Nodes: (int)result.GetValue(NodesOption),
            Cores: (int)result.GetValue(CoresOption),
            Addresses: result.GetValue(AddressesOption) is { Length: > 0 } list ? list : null);
    }

    public static string Usage { get; } = HelpText();

    /// <summary>A number with a default; a missing or unreadable one, or one below <paramref name="min"/>, is refused by name.</summary>
    private static Option<double> Number(string name, string description, double fallback, double min) => new(name)
    {
        Description = description,
        HelpName = "N",
        Arity = ArgumentArity.ZeroOrOne,
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            // The arity allows zero values so that a bare "--rate" reaches this check and gets a
            // message with the option's name.
            if (r.Tokens.Count == 0)
            {
                r.AddError($"{name} needs a value.");
                // The parser has to return something; the error just added makes Parse throw
                // before this value is used.
                return fallback;
            }
            string v = r.Tokens[0].Value;
            // The invariant culture reads "0.5" alike on every machine, and the Float style allows
            // no thousands separators, so "1,000" is refused. With --rate 0, 0 < 0.01 adds the
            // error.
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || n < min)
                r.AddError($"{name} takes a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
            return n;
        },
    };

    private static string HelpText()
    {
        // Help normally goes to the console; sending the invocation's output to a StringWriter
        // turns it into a string that can follow an error message.
        var result = Root.Parse(["--help"]);
        var text = new StringWriter();
        result.InvocationConfiguration.Output = text;
        result.Invoke();
        return text.ToString().TrimEnd();
    }
}
