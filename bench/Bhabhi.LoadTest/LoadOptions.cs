/*
 * Turns a command line into one immutable LoadOptions record, both for a run started by hand and
 * for the processes its coordinator starts. The options are static fields gathered in Root; Parse
 * runs Root over the arguments, throws on an error, returns a near-empty record for help, and
 * otherwise copies the values across. Checks sit on the options themselves, in validators and in
 * the parser built by Number, so Parse itself only converts, clamps and combines. The options for
 * child processes go through the same path and fill ServeKind, ServeClients and Worker.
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
    /// <summary>Cores the targets this run starts are pinned to (0..N-1; the generator's processes get the rest); 0: nothing is pinned.</summary>
    public int TargetCores { get; init; } = DefaultTargetCores;

    /// <summary>Half the machine for the targets (which take turns), the rest for the generator, which decodes every delivery.</summary>
    public static int DefaultTargetCores => Environment.ProcessorCount >= 4 ? Environment.ProcessorCount / 2 : 0;

    /// <summary>Only the help was asked for.</summary>
    public bool Help { get; init; }

    /// <summary>Generator processes the clients are spread over.</summary>
    public int Processes { get; init; } = 4;

    /// <summary>Rates per client to run one after the other (a sweep), or null for <see cref="Rate"/> alone.</summary>
    public double[]? Sweep { get; init; }

    /// <summary>The clients' messages are relayed but not kept (to tell the kept log's share of the server's cost).</summary>
    public bool NotKept { get; init; }

    /// <summary>Idle clients per target (0: a traffic run).</summary>
    public int Idle { get; init; }

    /// <summary>Another build of this program whose room server runs beside this one's (before and after).</summary>
    public string? Baseline { get; init; }

    /// <summary>This process is a target ("server" or "relay"), started by the coordinator.</summary>
    public string? ServeKind { get; init; }

    /// <summary>Clients the target must admit.</summary>
    public int ServeClients { get; init; }

    /// <summary>This process is a generator worker, started by the coordinator.</summary>
    public WorkerOptions? Worker { get; init; }

    /// <summary>
    /// Fleet relies on this to place clients and to count losses: client i joins room firstRoom + i
    /// / 4, so client 5 is in the process's second room, and each message is expected at the 3
    /// others.
    /// </summary>
    public const int PlayersPerRoom = 4;

    public int Clients => Rooms * PlayersPerRoom;

    /// <summary>
    /// Counts are read as doubles like the real quantities and cast to int in Parse, so a fraction
    /// is dropped: 2.9 rooms become 2. The minimum is checked before that cast.
    /// </summary>
    private static readonly Option<double> RoomsOption = Number("--rooms", "rooms of four clients per target", 250, min: 0);
    /// <summary>
    /// The minimum must stay above zero because Fleet takes 1 / rate as the sending interval; 0.01
    /// means one message every 100 seconds. ParseRates applies the same floor to a sweep.
    /// </summary>
    private static readonly Option<double> RateOption = Number("--rate", "kept messages per second per client", 10, min: 0.01);
    private static readonly Option<double> SecondsOption = Number("--seconds", "seconds measured in all (the targets take turns and share them); idle runs: seconds watched", 40, min: 0.1);
    /// <summary>
    /// With 0, Schedule.For adds no warm-up phases and measuring starts at once.
    /// </summary>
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
    private static readonly Option<bool> NotKeptOption = new("--not-kept") { Description = "send messages the server relays but does not keep (All instead of AllKept): the kept log's share of the cost" };
    private static readonly Option<bool> NoBareOption = new("--no-bare") { Description = "load the room server only, not the bare relay beside it" };
    private static readonly Option<double> NodesOption = Number("--nodes", "one cluster node against this many, each pinned to its own cores (taskset), in turns; 0: no cluster", 0, min: 0);
    private static readonly Option<double> CoresOption = Number("--cores", "cores per node with --nodes (node i gets cores i*C..i*C+C-1)", 2, min: 1);
    /// <summary>
    /// The custom parser splits each token at commas and flattens the result, so "a, b" in quotes
    /// and "a,,b" both give two entries.
    /// </summary>
    private static readonly Option<string[]> AddressesOption = new("--addresses")
    {
        Description = "the nodes of a running cluster, comma-separated: the rooms are spread over them",
        HelpName = "ws://a/bhabhi,ws://b/bhabhi",
        CustomParser = r => r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray(),
    };
    /// <summary>
    /// The default is half the processors, or 0 below four: 8 give 4, 3 give 0. Parse caps a larger
    /// request at one less than the processor count, so that the generator keeps a core: 12 asked
    /// for on 8 processors becomes 7.
    /// </summary>
    private static readonly Option<double> TargetCoresOption = Number("--target-cores",
        $"cores the targets run on, 0..N-1 (taskset), the generator on the rest; 0: no pinning (default: {DefaultTargetCores})", DefaultTargetCores, min: 0);
    private static readonly Option<double> ProcessesOption = Number("--processes", "generator processes the rooms are spread over", 4, min: 1);
    /// <summary>
    /// The validator only tests whether ParseRates accepts the text; Parse calls it again for the
    /// values, so the two cannot disagree on what a valid list is.
    /// </summary>
    private static readonly Option<string?> SweepOption = new("--sweep")
    {
        Description = "rates per client to run in turn, e.g. 20,40,80,160; reports where each target saturates",
        HelpName = "R1,R2,...",
        Validators = { r => { if (r.GetValueOrDefault<string?>() is { } v && ParseRates(v) is null) r.AddError($"--sweep takes rates such as 20,40,80, not '{v}'."); } },
    };
    private static readonly Option<double> IdleOption = Number("--idle", "hold N idle clients per target (pinging once a second): CPU, RSS and managed memory per connection, RSS over --seconds", 0, min: 0);
    /// <summary>
    /// The file is looked for while the command line is read, so a mistyped path fails before any
    /// target is started.
    /// </summary>
    private static readonly Option<string?> BaselineOption = new("--baseline")
    {
        Description = "Bhabhi.LoadTest.dll of another build: its room server runs as a third target (before and after in one run)",
        HelpName = "PATH",
        Validators = { r => { if (r.GetValueOrDefault<string?>() is { } v && !File.Exists(v)) r.AddError($"--baseline: no file '{v}'."); } },
    };

    // Between the coordinator and the processes it starts.
    private static readonly Option<string?> ServeOption = new("--serve") { Hidden = true };
    private static readonly Option<double> ClientsOption = Number("--clients", "", 0, min: 0);
    private static readonly Option<bool> WorkerOption = new("--worker") { Hidden = true };
    private static readonly Option<bool> IdleWorkerOption = new("--idle-worker") { Hidden = true };
    private static readonly Option<string?> TargetsOption = new("--targets") { Hidden = true };
    private static readonly Option<double> FirstRoomOption = Number("--first-room", "", 0, min: 0);
    /// <summary>
    /// Parse reads this only into the worker's options. Fleet builds relay group numbers as tag *
    /// 1,000,000 + room, so tag 1 and room 251 give 1000251.
    /// </summary>
    private static readonly Option<double> TagOption = Number("--tag", "", 1, min: 0);

    /// <summary>
    /// Static initializers run in textual order, so this must stay below every option it lists; one
    /// declared further down would still be null here. A new option must also be added to this
    /// list, or the parser will not recognise it. The help option comes with RootCommand itself.
    /// </summary>
    private static readonly RootCommand Root = new("Rooms of four protocol clients sending kept table messages through the room server and through a bare relay, " +
                                                   "each target in a process of its own, the clients spread over several generator processes.")
    {
        RoomsOption, RateOption, SecondsOption, WarmupOption, RoundsOption, AddressOption, NoBareOption, NotKeptOption, NodesOption, CoresOption, AddressesOption, TargetCoresOption, ProcessesOption, SweepOption, IdleOption, BaselineOption,
        ServeOption, ClientsOption, WorkerOption, IdleWorkerOption, TargetsOption, FirstRoomOption, TagOption,
    };

    static LoadOptions()
    {
        foreach (var hidden in new Option[] { ClientsOption, FirstRoomOption, TagOption }) hidden.Hidden = true;
    }

    /// <summary>
    /// Returns null if a single entry is unreadable or below 0.01, or if no entry is left: "20,
    /// 40,,80" gives 20, 40 and 80, while "20,x" and "," give null.
    /// </summary>
    private static double[]? ParseRates(string text)
    {
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var rates = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out rates[i]) || rates[i] < 0.01) return null;
        return rates.Length == 0 ? null : rates;
    }

    /// <summary>Reads the command line; a bad option throws with the reason and the help.</summary>
    public static LoadOptions Parse(string[] args)
    {
        var result = Root.Parse(args);
        // Only the first error is reported, followed by the full help text.
        if (result.Errors.Count > 0) throw new ArgumentException($"{result.Errors[0].Message}\n{Usage}");
        // The zeros are placeholders, so a caller has to look at Help before using any other
        // value.
        if (result.Action is HelpAction) return new LoadOptions(0, 0, 0, 0, 1, null, false) { Help = true };
        // --rooms, --rate, --warmup, --seconds and --rounds feed both this record and the worker's
        // options, so a change to how one is converted belongs in both places. An empty address
        // list becomes null, which leaves callers a single case to test for "no cluster given".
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
            Addresses: result.GetValue(AddressesOption) is { Length: > 0 } list ? list : null)
        {
            Processes = (int)result.GetValue(ProcessesOption),
            TargetCores = Math.Min((int)result.GetValue(TargetCoresOption), Math.Max(0, Environment.ProcessorCount - 1)),
            Sweep = result.GetValue(SweepOption) is { } sweep ? ParseRates(sweep) : null,
            Idle = (int)result.GetValue(IdleOption),
            NotKept = result.GetValue(NotKeptOption),
            Baseline = result.GetValue(BaselineOption),
            ServeKind = result.GetValue(ServeOption),
            ServeClients = (int)result.GetValue(ClientsOption),
            Worker = result.GetValue(WorkerOption)
                ? new WorkerOptions(result.GetValue(TargetsOption) ?? "", (int)result.GetValue(RoomsOption), (int)result.GetValue(FirstRoomOption),
                    (int)result.GetValue(TagOption), result.GetValue(RateOption), result.GetValue(WarmupOption), result.GetValue(SecondsOption),
                    Math.Max(1, (int)result.GetValue(RoundsOption)), result.GetValue(IdleWorkerOption)) { NotKept = result.GetValue(NotKeptOption) }
                : null,
        };
    }

    /// <summary>
    /// Built once during type initialization, and it must stay below Root, which HelpText uses.
    /// </summary>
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
            // The arity allows zero values so that a bare "--rate" reaches this parser and is
            // refused by name. An option left out altogether takes its value from
            // DefaultValueFactory instead.
            if (r.Tokens.Count == 0)
            {
                // The fallback returned here only satisfies the signature: the recorded error
                // makes Parse throw before it is used.
                r.AddError($"{name} needs a value.");
                return fallback;
            }
            string v = r.Tokens[0].Value;
            // Unreadable and too small share one message: "--rounds 0" yields "--rounds takes a
            // number of at least 1, not '0'." Parsing and printing both use the invariant culture,
            // so 0.5 is read alike on every machine.
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || n < min)
                r.AddError($"{name} takes a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
            return n;
        },
    };

    private static string HelpText()
    {
        var result = Root.Parse(["--help"]);
        var text = new StringWriter();
        // The output must be redirected before Invoke, which would otherwise print the help to the
        // console instead of into this string.
        result.InvocationConfiguration.Output = text;
        result.Invoke();
        return text.ToString().TrimEnd();
    }
}
