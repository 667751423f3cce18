using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game;

/// <summary>The app's command line, parsed; a bad option gives a clear message instead of a silent default.</summary>
public sealed record GameOptions
{
    /// <summary>A ws:// address; null starts (or joins) the embedded server on this machine.</summary>
    public string? Server { get; init; }

    /// <summary>Further servers (nodes of the same cluster) to fall back on when <see cref="Server"/> does not answer or goes away.</summary>
    public string[] MoreServers { get; init; } = [];

    /// <summary>With <see cref="Room"/>: the name is confirmed and the room joined without typing.</summary>
    public string? Nick { get; init; }
    public string? Room { get; init; }

    /// <summary>The card family of a room this player creates (null: the lobby's default, Bhabhi).</summary>
    public string? Game { get; init; }

    /// <summary>Bots added to the room once this player has joined it.</summary>
    public int Bots { get; init; }

    /// <summary>The local seat is played by the bot strategy.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Tables compare their digests across devices after every turn and log the first divergence.</summary>
    public bool CheckSync { get; init; }

    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }

    /// <summary>The window's size in pixels at start (it can be resized later); null: 1280x720.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>The port of the room server on this machine (the embedded one, or another copy's); null: <see cref="ServerEndpoint.DefaultPort"/>.</summary>
    public int? Port { get; init; }

    public bool Help { get; init; }

    /// <summary>Window tests: every text line drawn goes to this file, each once, in the order it first appeared.</summary>
    public string? Texts { get; init; }

    /// <summary>Window tests: the run ends a few seconds after a table's result banner has come up (the screenshot is taken then).</summary>
    public bool UntilResult { get; init; }

    /// <summary>Window tests: game time runs this many times faster than the wall clock (bots included); 1 is normal.</summary>
    public int Speed { get; init; } = 1;

    /// <summary>A replay file to open in the viewer at start (the lobby is there behind it).</summary>
    public string? Replay { get; init; }

    /// <summary>--version: print the version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>The scenes --scene can start on, with what each is (the app adds the showcase).</summary>
    public static IReadOnlyList<(string Name, string What)> SceneChoices => Line.SceneChoices;

    /// <summary>The options, their help and their errors, as System.CommandLine reads them.</summary>
    private static class Line
    {
        public static readonly IReadOnlyList<(string Name, string What)> SceneChoices =
        [
            (Bhabhi.Game.Scenes.GameScenes.LobbyName, "the lobby, the default"),
            (Bhabhi.Game.Scenes.GameScenes.TerrainName, "the solo hill-shot game"),
            ("Showcase", "the engine's showcase"),
            (Bhabhi.Game.Scenes.ContentScene.Name, "content downloaded from the room server"),
        ];

        public static readonly Option<string[]> Server = new("--server")
        {
            Description = "play on that room server (default: the one on this machine, started if needed); more than one (repeated, or a comma list) are the nodes of one cluster, tried in turn",
            HelpName = "ws://HOST:PORT",
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r =>
            {
                var addresses = r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
                if (addresses.Length == 0) r.AddError("--server needs a value.");
                foreach (var a in addresses)
                    if (CheckServer("--server", a) is { } problem)
                    {
                        r.AddError(problem);
                        break;
                    }
                return addresses;
            },
        };
        public static readonly Option<string?> Nick = Text("--nick", "NAME", "your nick name (skips typing it)", CheckNick);
        public static readonly Option<string?> Room = Text("--room", "NAME", "the room to join (with --nick, skips the room screen)");
        public static readonly Option<string?> Game = Text("--game", string.Join("|", TableFamilies.Planned.Select(p => p.key)),
            "the card family of a room you create (default bhabhi); a room that exists keeps its own", CheckGame);
        public static readonly Option<int> Bots = Number("--bots", "N", "add N bots (0..3) to the room once you have joined it", 0, 3);
        public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "let the bot strategy play your seat" };
        public static readonly Option<bool> CheckSync = new("--check-sync") { Description = "compare every table with the other devices' after each turn and log the first divergence (always on in a debug build)" };
        public static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "save a picture of the window after --frames frames, then exit");
        public static readonly Option<int?> Frames = Nullable(Number("--frames", "N", "frames to run before the screenshot (default 120), or before exiting", 1, 10_000_000));
        public static readonly Option<string?> Scene = Text("--scene", "NAME",
            "start on another scene: " + string.Join(", ", SceneChoices.Select(s => $"{s.Name} ({s.What})")));
        public static readonly Option<int?> Port = Nullable(Number("--port", "PORT", $"the port of the room server on this machine: the one this copy starts, or another copy's (default {ServerEndpoint.DefaultPort})", 1, 65535));
        public static readonly Option<string?> Size = Text("--size", "WIDTHxHEIGHT", "the window's size at start (default 1280x720)", CheckSize);
        public static readonly Option<string?> Texts = Text("--texts", "FILE", "window tests: write every text line drawn to FILE, each once");
        public static readonly Option<bool> UntilResult = new("--until-result") { Description = "window tests: end the run (and take the screenshot) a few seconds after a table's result banner comes up; exit code 3 if --frames run out first" };
        public static readonly Option<int> Speed = Number("--speed", "N", "window tests: run game time N times faster (1..8)", 1, 8);
        public static readonly Option<string?> Replay = Text("--replay", "FILE", "watch a replay (a .bhreplay file the game saved or the server offers) in the viewer", CheckReplay);

        public static readonly RootCommand Root = new("Bhabhi: the card table for four players, with its own room server.")
        {
            Server, Port, Nick, Room, Game, Bots, Autoplay, CheckSync, Replay, Screenshot, Frames, Scene, Size, Texts, UntilResult, Speed,
        };

        public static readonly VersionOption VersionFlag = Root.Options.OfType<VersionOption>().Single();

        /// <summary>An option that takes one text; a missing one (or an option in its place) is refused by name.</summary>
        private static Option<string?> Text(string name, string value, string description, Func<string, string, string?>? check = null) => new(name)
        {
            Description = description,
            HelpName = value,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (TheValue(r, name) is not { } v) return null;
                if (check?.Invoke(name, v) is { } problem) r.AddError(problem);
                return v;
            },
        };

        private static Option<int> Number(string name, string value, string description, int min, int max) => new(name)
        {
            Description = description,
            HelpName = value,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (TheValue(r, name) is not { } v) return 0;
                if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    r.AddError($"{name} takes a whole number from {min} to {max}, not '{v}'.");
                return n;
            },
        };

        /// <summary>The option's one value; none (with the error) when the option stands without one.</summary>
        private static string? TheValue(ArgumentResult r, string name)
        {
            if (r.Tokens.Count > 0) return r.Tokens[0].Value;
            r.AddError($"{name} needs a value.");
            return null;
        }

        private static Option<int?> Nullable(Option<int> number) => new(number.Name)
        {
            Description = number.Description,
            HelpName = number.HelpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => number.CustomParser!(r),
        };
    }

    /// <summary>The app's version: the build's version and commit.</summary>
    public static string VersionText()
    {
        var assembly = typeof(GameOptions).Assembly;
        string version = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion ?? "0";
        if (version.IndexOf('+') is int plus and > 0 && version.Length > plus + 8) version = version[..(plus + 8)]; // the commit, shortened
        return $"Bhabhi {version}";
    }

    /// <summary>The help text: every option with what it does.</summary>
    public static string Usage { get; } = HelpText();

    /// <summary>Reads the command line; a bad option throws with the reason (the first one, in the option's words).</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var result = Line.Root.Parse(args.ToArray());
        if (result.Errors.Count > 0) throw new ArgumentException(Reason(result.Errors[0]));
        if (result.Action is HelpAction) return new GameOptions { Help = true };
        if (result.GetResult(Line.VersionFlag) is not null) return new GameOptions { Version = true };
        if (result.GetResult(Line.Port) is not null && result.GetResult(Line.Server) is not null)
            throw new ArgumentException("--port sets the port of the room server on this machine; with --server it has no use.");
        return new GameOptions
        {
            Server = result.GetValue(Line.Server)?.FirstOrDefault(),
            MoreServers = result.GetValue(Line.Server) is { Length: > 1 } servers ? servers[1..] : [],
            Nick = result.GetValue(Line.Nick),
            Room = result.GetValue(Line.Room),
            Game = result.GetValue(Line.Game) is { } game ? TableFamilies.Normalise(game) : null,
            Bots = result.GetValue(Line.Bots),
            Autoplay = result.GetValue(Line.Autoplay),
            CheckSync = result.GetValue(Line.CheckSync),
            Screenshot = result.GetValue(Line.Screenshot),
            Frames = result.GetValue(Line.Frames),
            Scene = result.GetValue(Line.Scene),
            Port = result.GetValue(Line.Port),
            Size = result.GetValue(Line.Size) is { } size ? ParseSize(size) : null,
            Texts = result.GetValue(Line.Texts),
            UntilResult = result.GetValue(Line.UntilResult),
            Speed = result.GetValue(Line.Speed) is var speed and > 0 ? speed : 1,
            Replay = result.GetValue(Line.Replay),
        };
    }

    /// <summary>The library's words for a word it does not know, in ours.</summary>
    private static string Reason(ParseError error) =>
        error.Message.StartsWith("Unrecognized command or argument", StringComparison.Ordinal)
            ? $"Unknown option {error.Message[(error.Message.IndexOf('\'') is var q and >= 0 ? q : 0)..].TrimEnd('.')}."
            : error.Message;

    /// <summary>"800x600" as pixels; null when it is not a size a window can have.</summary>
    public static (int, int)? ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
               && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
               && w is >= 320 and <= 7680 && h is >= 240 and <= 4320
            ? (w, h)
            : null;
    }

    private static string? CheckSize(string name, string size) =>
        ParseSize(size) is null ? $"{name} takes a size such as 800x600 (320x240 to 7680x4320), not '{size}'." : null;

    private static string? CheckServer(string name, string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss"
            ? null
            : $"{name} takes a ws:// or wss:// address, not '{address}'.";

    private static string? CheckReplay(string name, string path) =>
        File.Exists(path) ? null : $"{name}: there is no file '{path}'.";

    private static string? CheckNick(string name, string nick) =>
        nick.Length < Lobby.MenuManager.MinimumNickNameLength ? $"{name} needs at least two characters." : null;

    private static string? CheckGame(string name, string game)
    {
        string key = TableFamilies.Normalise(game);
        if (!TableFamilies.Planned.Any(p => p.key == key))
            return $"{name} takes one of {string.Join(", ", TableFamilies.Planned.Select(p => p.key))}, not '{game}'.";
        return TableFamilies.IsAvailable(key) ? null : $"{name} {key}: {TableFamilies.DisplayName(key)} is not in this build yet.";
    }

    private static string HelpText()
    {
        var result = Line.Root.Parse(["--help"]);
        var text = new StringWriter();
        result.InvocationConfiguration.Output = text;
        result.Invoke();
        return text.ToString().TrimEnd();
    }
}
