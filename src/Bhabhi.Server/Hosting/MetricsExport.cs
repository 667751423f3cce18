using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Bhabhi.Server.Hosting;

/// <summary>
/// <c>--metrics</c>: the server's meters ("Bhabhi.Server", and a cluster node's
/// "Bhabhi.Server.Cluster") exported through OpenTelemetry in the Prometheus text format at
/// <see cref="Path"/>. Off by default; without it nothing of this runs and the path does not exist.
/// </summary>
internal static class MetricsExport
{
    public const string Path = "/metrics";

    /// <summary>The meter of the one server this export belongs to: other servers in the process (tests, an embedding app) publish under the same name.</summary>
    private sealed class Owner
    {
        public Meter? Meter;
    }

    public static void Add(WebApplicationBuilder builder)
    {
        var owner = new Owner();
        builder.Services.AddSingleton(owner);
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(r => r.AddService(RoomServer.ServiceName, serviceVersion: ServerUsage.Version()))
            .WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, Cluster.ClusterMetrics.MeterName)
            .AddView(instrument => instrument.Meter.Name == ServerMetrics.MeterName && instrument.Meter != owner.Meter
                ? MetricStreamConfiguration.Drop
                : null)
            .AddPrometheusExporter());
    }

    /// <summary>Names this server's meter (before the host starts, which is when the exporter first sees the instruments) and maps the path.</summary>
    public static void Map(WebApplication app, RoomServer server)
    {
        app.Services.GetRequiredService<Owner>().Meter = server.Metrics.Meter;
        app.MapPrometheusScrapingEndpoint(Path);
    }
}
