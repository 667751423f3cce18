using System.Net;

namespace Bhabhi.Game.Services.Content;

/// <summary>What a download has received so far; read by the progress display on the main thread.</summary>
public sealed class DownloadProgress
{
    private long _received, _total = -1;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The announced length, or -1 when the server did not say.</summary>
    public long Total => Interlocked.Read(ref _total);

    /// <summary>0..1, or -1 when the total is not known.</summary>
    public float Fraction => Total > 0 ? Math.Clamp((float)Received / Total, 0, 1) : -1;

    internal void Start(long? total) => Interlocked.Exchange(ref _total, total ?? -1);

    internal void Add(int bytes) => Interlocked.Add(ref _received, bytes);
}

/// <summary>The answer to a content request: the body, or why there is none.</summary>
public sealed record ContentAnswer(byte[]? Body, string? Error, HttpStatusCode Status = 0, string? ETag = null, TimeSpan? MaxAge = null)
{
    public bool Ok => Body is not null;
    public bool NotModified => Status == HttpStatusCode.NotModified;
}

/// <summary>
/// GET requests for content over one shared <see cref="HttpClient"/>: a time-out for the whole
/// request (body included), a bound on the size, progress while the body arrives, and errors
/// returned as text rather than thrown.
/// </summary>
public static class ContentDownload
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<ContentAnswer> GetAsync(string address, TimeSpan timeout, long maxBytes, DownloadProgress? progress = null,
        string? ifNoneMatch = null, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return new ContentAnswer(null, $"'{address}' is not an http:// or https:// address.");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            string? etag = response.Headers.ETag?.ToString();
            var maxAge = response.Headers.CacheControl?.MaxAge;
            if (response.StatusCode == HttpStatusCode.NotModified) return new ContentAnswer(null, null, response.StatusCode, etag, maxAge);
            if (!response.IsSuccessStatusCode)
                return new ContentAnswer(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}", response.StatusCode);
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes) return new ContentAnswer(null, $"the content is {length} bytes, more than the {maxBytes} allowed", response.StatusCode);
            progress?.Start(length);
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream(length is > 0 ? (int)length : 16 * 1024);
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return new ContentAnswer(null, $"the content is more than the {maxBytes} bytes allowed", response.StatusCode);
                buffer.Write(chunk, 0, read);
                progress?.Add(read);
            }
            if (length is { } announced && buffer.Length != announced)
                return new ContentAnswer(null, $"the content ended after {buffer.Length} of {announced} bytes", response.StatusCode);
            return new ContentAnswer(buffer.ToArray(), null, response.StatusCode, etag, maxAge);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new ContentAnswer(null, $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return new ContentAnswer(null, e.Message);
        }
        catch (IOException e)
        {
            return new ContentAnswer(null, "the connection broke: " + e.Message);
        }
    }
}
