using Bhabhi.Game.Services;
using Bhabhi.Server;
using Bhabhi.Server.Services;
using Bhabhi.Testing.Network;

namespace Bhabhi.Services.Tests.Provider;

/// <summary>
/// A real room server on loopback with its game services over a database file of this test's own
/// (deleted with it), and clients for it. <see cref="RestartAsync"/> starts a new server on the same file.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private readonly Action<GameServicesOptions>? _configure;
    private readonly List<HttpGameServices> _clients = new();

    private ServicesServer(string folder, Action<GameServicesOptions>? configure)
    {
        Folder = folder;
        _configure = configure;
    }

    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "services.db");
    public TestServer Server { get; private set; } = null!;
    public Uri HttpAddress => Server.Host.HttpAddress;
    /// <summary>The same database file, read directly (to see that a refused request changed nothing).</summary>
    public GameServicesStore Store => new(new GameServicesOptions { DatabasePath = DatabasePath });

    public static async Task<ServicesServer> StartAsync(Action<GameServicesOptions>? configure = null, string? contentPath = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bhabhi-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var s = new ServicesServer(folder, o =>
        {
            if (contentPath is not null) o.ContentPath = contentPath;
            configure?.Invoke(o);
        });
        await s.StartServerAsync();
        return s;
    }

    private async Task StartServerAsync() => Server = await TestServer.StartAsync(o =>
    {
        o.GameServices.DatabasePath = DatabasePath;
        _configure?.Invoke(o.GameServices);
    });

    public async Task RestartAsync(bool disposeFirst = true)
    {
        if (disposeFirst) await Server.DisposeAsync();
        GameServicesStore.ReleaseFiles();
        await StartServerAsync();
    }

    /// <summary>A client with its own install key; the sign-in event runs at once (there is no device here).</summary>
    public HttpGameServices Client(string? key = null)
    {
        var client = new HttpGameServices(HttpAddress, key ?? Guid.NewGuid().ToString("N"), a => a());
        _clients.Add(client);
        return client;
    }

    /// <summary>A client that follows this server across restarts (a restart binds a new port).</summary>
    public HttpGameServices FollowingClient(string key)
    {
        var client = new HttpGameServices(new Uri("http://placeholder/"), key, a => a(), handler: new Redirect(this));
        _clients.Add(client);
        return client;
    }

    /// <summary>Sends every request to the server's current address.</summary>
    private sealed class Redirect(ServicesServer server) : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            request.RequestUri = new Uri(server.HttpAddress, request.RequestUri!.PathAndQuery);
            return base.SendAsync(request, cancel);
        }
    }

    public HttpClient Raw() => new() { BaseAddress = HttpAddress, Timeout = TimeSpan.FromSeconds(10) };

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Server.DisposeAsync();
        GameServicesStore.ReleaseFiles();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
