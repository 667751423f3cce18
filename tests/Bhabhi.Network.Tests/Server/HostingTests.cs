/*
 * Checks how the server is put together: where its limits come from, which assemblies it
 * references and what its meters report. The first two tests need no room; the last fills one and
 * reads the gauges through a MeterListener.
 */
using System.Diagnostics.Metrics;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;
using Bhabhi.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Bhabhi.Network.Tests.Server;

public class HostingTests : NetTest
{
    [Fact]
    public void The_limits_come_from_the_command_line_over_the_environment()
    {
        // MaxRooms is given in both places and the command line's 7 beats the environment's 3,
        // while the 50 given only in the environment survives. Both ways of writing a value, after
        // a space and after an equals sign, are used.
        var line = ServerCommandLine.Parse(["--urls", "http://127.0.0.1:0", "--max-rooms", "7", "--keep-alive-timeout", "2s", "--message-burst=9"],
            new Dictionary<string, string> { ["BHABHI_RoomServer__MaxRooms"] = "3", ["BHABHI_RoomServer__MaxKeptMessagesPerRoom"] = "50" });
        var options = ServerConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection(line.Settings).Build());

        Assert.Equal(ServerCommand.Run, line.Command);
        Assert.Equal("http://127.0.0.1:0", options.Urls);
        Assert.Equal(7, options.MaxRooms);
        Assert.Equal(TimeSpan.FromSeconds(2), options.KeepAliveTimeout);
        Assert.Equal(9, options.MessageBurst);
        Assert.Equal(50, options.MaxKeptMessagesPerRoom);
        Assert.Equal(new RoomServerOptions().MaxConnections, options.MaxConnections);
    }

    [Fact]
    public void The_server_ships_without_the_engine_the_client_or_the_physics_library()
    {
        // Lists only what the server assembly references directly, not what those references bring
        // with them.
        var references = typeof(global::Bhabhi.Server.RoomServer).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();

        Assert.Contains("Bhabhi.Protocol", references);
        Assert.DoesNotContain(references, n => n is "Bhabhi.Engine" or "Bhabhi.Network" || n!.StartsWith("Aether", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_counters_show_rooms_players_connections_and_relayed_messages()
    {
        var devices = await RoomAsync("Blue", 2);
        var seen = new Dictionary<string, double>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, l) =>
        {
            // Compares the meter object and not its name, so that another server in the same test
            // process cannot add its values.
            if (instrument.Meter == Server.Server.Metrics.Meter) l.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<int>((i, v, _, _) => seen[i.Name] = v);
        listener.SetMeasurementEventCallback<double>((i, v, _, _) => seen[i.Name] = v);
        // Start reports the instruments that already exist, so the callbacks have to be set before
        // it.
        listener.Start();

        // Observable instruments give a value only when asked; this call runs the callbacks and
        // fills the dictionary before it returns.
        listener.RecordObservableInstruments();

        Assert.Equal(1, seen["bhabhi.rooms"]);
        Assert.Equal(2, seen["bhabhi.players"]);
        Assert.Equal(2, seen["bhabhi.connections"]);
        Assert.True(Server.Server.Metrics.RelayedTotal > 0);
        _ = devices;
    }
}
