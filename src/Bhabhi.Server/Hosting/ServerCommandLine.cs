using System.Collections;
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Bhabhi.Server.Hosting;

/// <summary>What the command line asks for.</summary>
public enum ServerCommand { Run, Help, Version, Refused }

/// <summary>
/// The command line (and the BHABHI_ environment variables) read and checked against
/// <see cref="ServerOptionTable"/>: <see cref="Settings"/> holds every value in the form the
/// configuration binder reads (a time as 00:00:05), keyed as the configuration is; a value the
/// table refuses makes the whole line <see cref="ServerCommand.Refused"/> with one line saying why.
/// </summary>
public sealed record ServerCommandLine(ServerCommand Command, IReadOnlyDictionary<string, string?> Settings, string? Problem = null)
{
    /// <summary>Reads <paramref name="args"/>; <paramref name="environment"/> defaults to the process's.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args, IDictionary? environment = null)
    {
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (FromEnvironment(environment ?? Environment.GetEnvironmentVariables(), settings) is { } envProblem)
            return new ServerCommandLine(ServerCommand.Refused, settings, envProblem);

        var result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) return new ServerCommandLine(ServerCommand.Refused, settings, Reason(result.Errors[0]));
        if (result.Action is HelpAction) return new ServerCommandLine(ServerCommand.Help, settings);
        if (result.GetResult(Version) is not null) return new ServerCommandLine(ServerCommand.Version, settings);
        foreach (var (option, line) in Options)
            if (result.GetResult(line) is not null && result.GetValue(line) is { } value)
                settings[ServerConfiguration.Section + ":" + option.Key] = value;
        return new ServerCommandLine(ServerCommand.Run, settings);
    }

    /// <summary>The options of the table as the library parses them: each takes one value, checked by its unit.</summary>
    private static readonly (ServerOption Option, Option<string?> Line)[] Options = ServerOptionTable.All.Select(o => (o, Line(o))).ToArray();

    private static readonly RootCommand Root = Build();

    private static readonly VersionOption Version = Root.Options.OfType<VersionOption>().Single();

    private static RootCommand Build()
    {
        var root = new RootCommand("Bhabhi room server");
        foreach (var (_, line) in Options) root.Add(line);
        return root;
    }

    private static Option<string?> Line(ServerOption option) => new(option.Flag)
    {
        Description = option.Description,
        HelpName = OptionUnits.Placeholder(option.Unit, option.Type),
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                if (option.Unit == OptionUnit.Switch) return "true"; // --metrics alone turns it on
                r.AddError($"{option.Flag} needs a value: {OptionUnits.Wanted(option.Unit, option.Type)}.");
                return null;
            }
            var value = OptionUnits.Normalise(option.Unit, option.Type, r.Tokens[0].Value, out var problem);
            if (problem is not null) r.AddError($"{option.Flag}: {problem}.");
            return value;
        },
    };

    /// <summary>BHABHI_RoomServer__... variables that the table knows are checked like the command line's values.</summary>
    private static string? FromEnvironment(IDictionary environment, Dictionary<string, string?> settings)
    {
        string prefix = ServerConfiguration.EnvironmentPrefix + ServerConfiguration.Section + "__";
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || !name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            if (ServerOptionTable.ByKey(name[prefix.Length..].Replace("__", ":")) is not { } option) continue; // the binder reads the rest
            var value = OptionUnits.Normalise(option.Unit, option.Type, entry.Value as string ?? "", out var problem);
            if (problem is not null) return $"{name}: {problem}.";
            settings[ServerConfiguration.Section + ":" + option.Key] = value;
        }
        // The host's own variable for the address, read when --urls is not given, is held to the same form.
        if (environment["ASPNETCORE_URLS"] is string urls && urls.Length > 0)
        {
            var listen = ServerOptionTable.ByKey(nameof(RoomServerOptions.Urls))!;
            OptionUnits.Normalise(listen.Unit, listen.Type, urls, out var problem);
            if (problem is not null) return $"ASPNETCORE_URLS: {problem}.";
        }
        return null;
    }

    /// <summary>The library's words for a word it does not know, in ours.</summary>
    private static string Reason(ParseError error)
    {
        const string unknown = "Unrecognized command or argument '";
        if (!error.Message.StartsWith(unknown, StringComparison.Ordinal)) return error.Message;
        string token = error.Message[unknown.Length..].TrimEnd('.').TrimEnd('\'');
        return token.StartsWith('-')
            ? $"Unknown option {OptionUnits.Escape(token)}."
            : $"'{OptionUnits.Escape(token)}' follows no option that takes it.";
    }
}
