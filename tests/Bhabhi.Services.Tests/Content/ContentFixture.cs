using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bhabhi.Engine;
using Bhabhi.Game.Services.Content;
using Bhabhi.Services.Tests.Provider;

namespace Bhabhi.Services.Tests.Content;

/// <summary>
/// A real room server publishing a content folder of this test's own, a cache folder of its own,
/// and headless devices that start content components against them.
/// </summary>
public sealed class ContentFixture : IAsyncDisposable
{
    private readonly List<Device> _devices = new();

    private ContentFixture(string folder, ServicesServer server)
    {
        Folder = folder;
        Server = server;
        Cache = new ContentCache(Path.Combine(folder, "cache"));
    }

    public string Folder { get; }
    public string ContentFolder => Path.Combine(Folder, "content");
    public ServicesServer Server { get; }
    public ContentCache Cache { get; }

    /// <summary>The bundle the server publishes by default (built by tools/make_content.py).</summary>
    public static byte[] PublishedBundle => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pictures.zip"));

    public static async Task<ContentFixture> StartAsync(TimeSpan? maxAge = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bhabhi-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        var server = await ServicesServer.StartAsync(o => o.ContentMaxAge = maxAge ?? TimeSpan.FromMinutes(10), Path.Combine(folder, "content"));
        return new ContentFixture(folder, server);
    }

    public string Url(string path) => new Uri(Server.HttpAddress, "content/" + path).ToString();

    public void Publish(string path, byte[] bytes)
    {
        string file = Path.Combine(ContentFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // A new last-write time makes a new entity tag even within the same second.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(_published++));
    }

    private int _published;

    public void Publish(string path, string text) => Publish(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Requests of <paramref name="path"/> the server has seen.</summary>
    public int Requests(string path) =>
        Server.Server.Log.Lines.Count(l => l.Contains("Request starting", StringComparison.Ordinal) && l.Contains("GET " + Url(path), StringComparison.Ordinal));

    /// <summary>A device with one empty scene; <paramref name="build"/> places the component under test.</summary>
    public (Device device, T component) Start<T>(Action<T> configure) where T : Component, new()
    {
        var device = new Device("content", new FixedClock());
        device.Scenes.Registry.Add("Empty", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        _devices.Add(device);
        var component = device.Run(() =>
        {
            var c = new SceneObject(typeof(T).Name).AddComponent<T>();
            configure(c);
            return c;
        });
        return (device, component);
    }

    /// <summary>Steps the device until the condition holds; bounded by frames and 15 s of wall clock (a failure guard).</summary>
    public static void StepUntil(Device device, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 2_000_000 && !done() && watch.Elapsed < TimeSpan.FromSeconds(15); i++)
        {
            device.Step();
            Thread.Yield(); // the download runs on the thread pool
        }
        Assert.True(done(), $"{what} did not happen; log: {string.Join(" | ", device.Log.Lines.TakeLast(8))}");
    }

    /// <summary>A zip bundle of the given entries (name → text).</summary>
    public static byte[] Zip(params (string name, string text)[] entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
                using (var w = new StreamWriter(zip.CreateEntry(name).Open()))
                    w.Write(text);
        return bytes.ToArray();
    }

    /// <summary>A loopback port that accepts connections and never answers.</summary>
    public static (TcpListener listener, string url) SilentServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return (listener, $"http://127.0.0.1:{port}/content/quotes.json");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
