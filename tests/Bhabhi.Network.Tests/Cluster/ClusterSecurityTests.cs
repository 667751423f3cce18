using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>Nodes prove themselves to each other with the cluster certificate; the health check keeps their silo addresses to itself.</summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterSecurityTests
{
    [Fact]
    public async Task A_process_without_the_cluster_certificate_is_refused_and_health_shows_no_silo_address()
    {
        using var certificate = ClusterCertificateFile.Create();
        using var impostor = ClusterCertificateFile.Create("bhabhi-test-cluster"); // the same name, another key
        await using var cluster = await ClusterNodes.StartAsync(2, certificate.Args);
        var (a, b) = (cluster.Nodes[0], cluster.Nodes[1]);

        var health = (await cluster.HealthAsync(a))!.Cluster!;
        Assert.Equal("", health.Node);
        Assert.All(health.Members, m => Assert.Equal("", m.Node));
        Assert.Equal(new[] { a.Address, b.Address }.Order(), health.Members.Select(m => m.Address).Order());

        var bare = cluster.Launch("--public-address", "ws://127.0.0.1:9/evil");
        var forged = cluster.Launch([.. impostor.Args, "--public-address", "ws://127.0.0.1:9/evil"]);
        // Long enough for a node to join (they do in about a second here); neither does.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(12);
        while (DateTime.UtcNow < until)
        {
            foreach (var n in cluster.Live)
                if (await cluster.HealthAsync(n) is { Cluster: { } seen }) // a node too busy to answer in time says nothing either way
                    Assert.Equal(2, seen.Nodes);
            await Task.Delay(500);
        }
        foreach (var stray in new[] { bare, forged })
            Assert.DoesNotContain(stray.Output, line => line.Contains("joined cluster", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Output.Concat(b.Output), line => line.Contains(certificate.Password, StringComparison.Ordinal));
    }
}
