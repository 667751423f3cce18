/*
 * Checks the server's command line from typed text to effect. Some tests start the real executable
 * through ServerProcess and compare its output and exit code; others call ServerCommandLine.Parse
 * in-process, pass its settings through a ConfigurationBuilder to ServerConfiguration.Read and
 * look at the resulting options. ServerOptionTable ties the two together: the tests walk it to
 * check the help text, the defaults and the uniqueness of flags. Messages are compared whole, so
 * rewording one means changing its row here.
 */
using System.Net;
using System.Net.Sockets;
using Bhabhi.Server;
using Bhabhi.Server.Hosting;
using Bhabhi.Testing.Network;
using Microsoft.Extensions.Configuration;

namespace Bhabhi.Network.Tests.Server;

/// <summary>The server's command line as an operator meets it: the real executable, its one line and its exit code.</summary>
public class ServerCommandLineTests
{
    /// <summary>
    /// A following word that starts with two dashes counts as the next option, so --max-rooms is
    /// reported as having no value, while -5 is taken as its value and then refused. 99999999999 is
    /// refused because it is past the largest int, 2,147,483,647. The last row differs in kind:
    /// 1KiB reads well as 1,024, and only the check of the options against each other turns it
    /// down, hence the other wording without the pointer to --help.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--frobnicate", "3"], "Unknown option --frobnicate (see --help)." },
        { ["--max-rooms"], "--max-rooms needs a value: a whole number, 0 or more (see --help)." },
        { ["--max-rooms", "--max-connections", "5"], "--max-rooms needs a value: a whole number, 0 or more (see --help)." },
        { ["--max-rooms", "-5"], "--max-rooms: '-5' is not a whole number, 0 or more (see --help)." },
        { ["--max-rooms=abc"], "--max-rooms: 'abc' is not a whole number, 0 or more (see --help)." },
        { ["--max-rooms", "99999999999"], "--max-rooms: '99999999999' is not a whole number, 0 or more (see --help)." },
        { ["--messages-per-second", "fast"], "--messages-per-second: 'fast' is not a number per second, 0 or more (see --help)." },
        { ["--header-timeout", "5"], "--header-timeout: '5' is not a time above zero such as 250ms, 5s, 2m or 00:00:05 (see --help)." },
        { ["--send-timeout", "-00:00:05"], "--send-timeout: '-00:00:05' is not a time above zero such as 250ms, 5s, 2m or 00:00:05 (see --help)." },
        { ["--silo-port", "0"], "--silo-port: '0' is not a port from 1 to 65535 (see --help)." },
        { ["--cluster", "bogus"], "--cluster: 'bogus' is not one of none, localhost, redis (see --help)." },
        { ["--public-address", "http://host:7350"], "--public-address: 'http://host:7350' is not a ws:// or wss:// address such as ws://host:7350/bhabhi (see --help)." },
        { ["--urls", "nonsense"], "--urls: 'nonsense' is not an address to listen on such as http://0.0.0.0:7350 (several separated by ';') (see --help)." },
        { ["--max-rooms", "5", "extra"], "'extra' follows no option that takes it (see --help)." },
        { ["--max-queued-bytes", "1KiB"], "Room server options: MaxQueuedBytesPerClient (1024) must exceed MaxKeptBytesPerRoom + MaxPropertyBytesPerRoom + two messages: a joiner's replay is queued at once." },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public async Task A_bad_command_line_is_refused_with_one_line_and_exit_code_2(string[] args, string line)
    {
        var run = await ServerProcess.RunToExitAsync(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([line], run.Errors);
        // Nothing on standard output means the refusal came before any start-up log.
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// With no arguments given, the fault can only come from the variable, and the message has to
    /// name that variable and not the matching flag, so the operator knows where to look.
    /// </summary>
    [Theory]
    [InlineData("BHABHI_RoomServer__HeaderTimeout", "5", "BHABHI_RoomServer__HeaderTimeout: '5' is not a time above zero such as 250ms, 5s, 2m or 00:00:05 (see --help).")]
    [InlineData("ASPNETCORE_URLS", "nonsense", "ASPNETCORE_URLS: 'nonsense' is not an address to listen on such as http://0.0.0.0:7350 (several separated by ';') (see --help).")]
    public async Task A_bad_value_in_the_environment_is_refused_by_its_name(string variable, string value, string line)
    {
        var run = await ServerProcess.RunToExitAsync([], new Dictionary<string, string> { [variable] = value });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([line], run.Errors);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_code_2()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the server is sure to find it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;

        var run = await ServerProcess.RunToExitAsync(["--urls", $"http://127.0.0.1:{port}"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Cannot listen where --urls says: Failed to bind to address http://127.0.0.1:{port}: address already in use."], run.Errors);
    }

    [Fact]
    public async Task Version_and_help_print_and_exit()
    {
        var version = await ServerProcess.RunToExitAsync(["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("Bhabhi.Server ", Assert.Single(version.Output));

        var help = await ServerProcess.RunToExitAsync(["--help"]);
        Assert.Equal(0, help.ExitCode);
        string text = string.Join("\n", help.Output);
        // The expected text is built from the option table, so an option added there but absent
        // from the help fails here without a new test row.
        Assert.All(ServerOptionTable.All, o => Assert.Contains($"{o.Flag} {OptionUnits.Placeholder(o.Unit, o.Type)}", text));
        Assert.All(Enum.GetNames<OptionGroup>(), g => Assert.Contains(g + ":", text));
        Assert.Contains("250ms, 5s", text);
    }

    [Fact]
    public async Task The_start_up_log_names_the_database_the_content_folder_and_the_limits_in_force()
    {
        // A fresh name for each run, so that the check for a missing file at the end cannot be
        // upset by an earlier run.
        string database = Path.Combine(Path.GetTempPath(), $"bhabhi-cli-{Guid.NewGuid():N}.db");
        // The log is gathered up to the line with this text, so whatever is asserted below must be
        // written no later than that.
        var log = await ServerProcess.RunUntilAsync(
            ["--urls", "http://127.0.0.1:0", "--header-timeout", "250ms", "--max-rooms", "7", "--services-db", database, "--send-timeout", "00:00:03"],
            until: "Monitoring:");
        string text = string.Join("\n", log);
        Assert.Contains("listening on http://127.0.0.1:", text);
        Assert.Contains($"services-db {database}", text);
        Assert.Contains("content-dir " + Path.Combine(AppContext.BaseDirectory, "content"), text);
        Assert.Contains("header-timeout 250ms", text);
        // Typed as 00:00:03 but logged as 3s: the log shows times in the short form, whichever
        // form was given.
        Assert.Contains("send-timeout 3s", text);
        // The comma belongs to the check; without it a limit of 70 would match too.
        Assert.Contains("max-rooms 7,", text);
        Assert.False(File.Exists(database)); // made on the first request, not at start
    }

    /// <summary>
    /// The expected values are boxed and compared as objects, so each literal carries its option's
    /// own type: a long for 8MiB (8,388,608), an int for 65536, a double for 256KiB (262,144). The
    /// rows also show that fractions of a second are read, that the cluster mode ignores case and
    /// that a switch takes "on".
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        { "--header-timeout", "250ms", TimeSpan.FromMilliseconds(250) },
        { "--header-timeout", "5s", TimeSpan.FromSeconds(5) },
        { "--header-timeout", "1.5s", TimeSpan.FromSeconds(1.5) },
        { "--drain-timeout", "2m", TimeSpan.FromMinutes(2) },
        { "--session-lifetime", "30d", TimeSpan.FromDays(30) },
        { "--header-timeout", "00:00:05", TimeSpan.FromSeconds(5) },
        { "--max-queued-bytes", "8MiB", 8L << 20 },
        { "--max-message-bytes", "65536", 65536 },
        { "--bytes-per-second", "256KiB", 256.0 * 1024 },
        { "--cluster", "Localhost", Bhabhi.Server.Cluster.ClusterMode.Localhost },
        { "--metrics", "on", true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_read_in_the_forms_an_operator_types(string flag, string typed, object expected)
    {
        // The empty dictionary stands in for the environment, so variables set on the machine
        // running the test play no part.
        var line = ServerCommandLine.Parse([flag, typed], new Dictionary<string, string>());
        Assert.Equal(ServerCommand.Run, line.Command);
        var options = ServerConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection(line.Settings).Build());
        Assert.Equal(expected, ServerOptionTable.ByFlag(flag)!.ValueIn(options));
    }

    [Fact]
    public void The_start_up_log_says_whether_a_secret_is_set_but_never_what_it_is()
    {
        var line = ServerCommandLine.Parse(
            ["--cluster", "redis", "--redis", "10.0.0.5:6379,password=hunter2,ssl=true", "--cluster-certificate-password", "s3cr3t pass!"],
            new Dictionary<string, string>());
        Assert.Equal(ServerCommand.Run, line.Command);
        var options = ServerConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection(line.Settings).Build());
        // The password did reach the options, so its absence from the log below comes from masking
        // and not from a value lost on the way.
        Assert.Equal("s3cr3t pass!", options.Cluster.CertificatePassword);
        string log = string.Join("\n", ServerUsage.InForce(options));
        Assert.DoesNotContain("hunter2", log);
        Assert.DoesNotContain("s3cr3t", log);
        Assert.Contains("cluster-certificate-password set", log);
        // Only the password inside the connection text is masked; address and other settings stay
        // readable for the operator.
        Assert.Contains("redis 10.0.0.5:6379,password=***,ssl=true", log);
    }

    [Fact]
    public void A_switch_alone_turns_it_on()
    {
        var line = ServerCommandLine.Parse(["--metrics"], new Dictionary<string, string>());
        // The colon separates section and key in .NET configuration. Unlike --max-rooms, a switch
        // needs no value after it.
        Assert.Equal("true", line.Settings["RoomServer:Metrics"]);
    }

    [Fact]
    public void Every_row_of_the_table_names_an_option_of_its_unit_once()
    {
        Assert.Equal(ServerOptionTable.All.Count, ServerOptionTable.All.Select(o => o.Flag).Distinct().Count());
        // Configuration keys ignore case, so two rows differing only in case would set the same
        // option.
        Assert.Equal(ServerOptionTable.All.Count, ServerOptionTable.All.Select(o => o.Key).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var defaults = new RoomServerOptions();
        foreach (var o in ServerOptionTable.All)
        {
            // The default must itself be a value the option accepts (or the "none" of an empty text).
            object? value = o.ValueIn(defaults);
            // Normalise returns null for a value it refuses. Each default is written as text by
            // Raw and sent through the check that typed values meet, so a default the operator
            // could not type himself fails here. Paths and listen addresses are exempt.
            Assert.True(value is "" || o.Unit == OptionUnit.Path || o.Unit == OptionUnit.ListenUrls
                        || OptionUnits.Normalise(o.Unit, o.Type, Raw(value), out _) is not null, $"{o.Flag}: default {value}");
        }
    }

    /// <summary>
    /// Writes a default the way it could be typed, whatever the machine's culture: five seconds
    /// become 00:00:05. A bool needs its own arm because it is not IFormattable and would otherwise
    /// print as True, and null becomes the empty text.
    /// </summary>
    private static string Raw(object? value) => value switch
    {
        TimeSpan t => t.ToString("c"),
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
