using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Hosting;

namespace Bhabhi.Server.Cluster;

/// <summary>Makes the room server a node of an Orleans cluster (only when <see cref="ClusterNodeOptions.Mode"/> asks for one).</summary>
internal static class ClusterHosting
{
    public static void AddRoomCluster(this WebApplicationBuilder builder, ClusterNodeOptions options)
    {
        var advertised = Advertised(options);
        var certificate = ClusterCertificate.Load(options);
        if (options.Mode == ClusterMode.Localhost)
        {
            var guard = LocalhostGuard.Enter(options); // refuses a first node started again under running ones
            builder.Services.AddSingleton(_ => guard); // made by a factory, so the host disposes it (the mark goes)
        }
        builder.UseOrleans(silo =>
        {
            if (certificate is not null) ClusterCertificate.Require(silo, certificate);
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = options.ClusterId;
                o.ServiceId = "bhabhi-rooms";
            });
            // Nodes talk silo to silo only; no Orleans clients, so no gateway.
            silo.ConfigureEndpoints(advertised, options.SiloPort, gatewayPort: 0, listenOnAnyHostAddress: options.Mode == ClusterMode.Redis);
            if (options.Mode == ClusterMode.Localhost) silo.UseDevelopmentClustering(new IPEndPoint(advertised, options.PrimarySiloPort));
            else silo.UseRedisClustering(options.Redis);
            // A call to a grain on a node that has just died fails within seconds instead of the default 30:
            // the directory retries inside the client's time-out, the lobby exchange on its next tick.
            silo.Configure<SiloMessagingOptions>(m => m.ResponseTimeout = TimeSpan.FromSeconds(5));
            silo.Services.AddPlacementDirector<Names.NodePlacement, Names.NodePlacementDirector>();
            silo.Configure<ClusterMembershipOptions>(m =>
            {
                m.ProbeTimeout = options.ProbeTimeout;
                m.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                m.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
            });
        });
        builder.Services.AddSingleton<ClusterNode>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterNode>());
        // The host's stop waits for the drain.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.DrainTimeout + TimeSpan.FromSeconds(15));
    }

    private static IPAddress Advertised(ClusterNodeOptions options)
    {
        // A configured address wins, but must be a literal IP: a host name throws here, before the
        // silo is set up.
        if (options.AdvertisedAddress.Length > 0)
            return IPAddress.TryParse(options.AdvertisedAddress, out var ip) ? ip
                : throw new ArgumentException($"Room server options: the advertised address '{options.AdvertisedAddress}' is not an IP address.");
        if (options.Mode == ClusterMode.Localhost) return IPAddress.Loopback;
        // Takes the first non-loopback IPv4 address; loopback, the last resort, is reachable only
        // from this machine.
        return Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            ?? IPAddress.Loopback;
    }
}
