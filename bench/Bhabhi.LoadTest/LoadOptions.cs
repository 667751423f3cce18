using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>What one run does: R rooms of 4 clients, each sending kept messages at a rate, for a while.</summary>
internal sealed record LoadOptions(int Rooms, double Rate, double Seconds, double Warmup, int Rounds, string? Address, bool Bare)
{
    /// <summary>Only the help was asked for.</summary>
    public bool Help { get; init; }

    public const int PlayersPerRoom = 4;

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

    private static readonly RootCommand Root = new("Rooms of four protocol clients sending kept table messages through the room server and through a bare relay.")
    {
        RoomsOption, RateOption, SecondsOption, WarmupOption, RoundsOption, AddressOption, NoBareOption,
    };

    /// <summary>Reads the command line; a bad option throws with the reason and the help.</summary>
    public static LoadOptions Parse(string[] args)
    {
        var result = Root.Parse(args);
        if (result.Errors.Count > 0) throw new ArgumentException($"{result.Errors[0].Message}\n{Usage}");
        if (result.Action is HelpAction) return new LoadOptions(0, 0, 0, 0, 1, null, false) { Help = true };
        return new LoadOptions(
            Rooms: (int)result.GetValue(RoomsOption),
            Rate: result.GetValue(RateOption),
            Seconds: result.GetValue(SecondsOption),
            Warmup: result.GetValue(WarmupOption),
            Rounds: Math.Max(1, (int)result.GetValue(RoundsOption)),
            Address: result.GetValue(AddressOption),
            Bare: !result.GetValue(NoBareOption));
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
            if (r.Tokens.Count == 0)
            {
                r.AddError($"{name} needs a value.");
                return fallback;
            }
            string v = r.Tokens[0].Value;
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || n < min)
                r.AddError($"{name} takes a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
            return n;
        },
    };

    private static string HelpText()
    {
        var result = Root.Parse(["--help"]);
        var text = new StringWriter();
        result.InvocationConfiguration.Output = text;
        result.Invoke();
        return text.ToString().TrimEnd();
    }
}
