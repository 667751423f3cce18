using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services.Content;

/// <summary>The quotations document: one object with a "Quotes" array.</summary>
public sealed class QuestionsContainer
{
    public List<QuestionFormat> Quotes { get; set; } = new();
}

public sealed class QuestionFormat
{
    public string Quote { get; set; } = "";
    public string Author { get; set; } = "";
}

/// <summary>An answer record declared with the format; no field of the document holds answers.</summary>
public sealed class AnswerFormat
{
    public string Text { get; set; } = "";
    public bool Correct { get; set; }
}

/// <summary>
/// Downloads the quotations list when it starts. The last good document is kept in the content
/// cache for as long as the server allows (its max-age), so a start within that time asks nothing,
/// and a later one asks only whether it has changed. A document that cannot be read leaves the
/// list as it was.
/// </summary>
public sealed class TestJSon : Component
{
    private static readonly JsonSerializerOptions Json = new()
    {
        // Fields by exact name; unknown keys are ignored and missing ones stay empty.
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public List<QuestionFormat> QuestionList = new();

    /// <summary>Request time-out in seconds.</summary>
    public int DownloadTimeout = 15;

    /// <summary>The document's address; empty means the content server's quotations list.</summary>
    public string OnlinePath = "";

    public long MaxBytes = 1024 * 1024;

    public ContentCache? Cache;

    public bool IsDone { get; private set; }

    /// <summary>Whether the last start asked the server at all.</summary>
    public bool AskedServer { get; private set; }

    protected override void OnStart() => StartRoutine(DownloadJSON(0));

    public IEnumerator DownloadJSON(int Hybrid)
    {
        IsDone = false;
        AskedServer = false;
        if (OnlinePath.Length == 0) OnlinePath = ContentAddresses.ForCurrentDevice().QuotesUrl;
        var cache = Cache ??= ContentCache.Current;
        byte[]? kept = cache.Get(OnlinePath, 0);
        var freshness = kept is null ? null : Freshness.Read(cache, OnlinePath);
        if (kept is not null && freshness is { } fresh && DateTime.UtcNow < fresh.Until)
        {
            Log.Info("Loaded");
            ParseJSON(Encoding.UTF8.GetString(kept));
            IsDone = true;
            yield break;
        }

        AskedServer = true;
        var request = ContentDownload.GetAsync(OnlinePath, TimeSpan.FromSeconds(DownloadTimeout), MaxBytes,
            ifNoneMatch: kept is null ? null : freshness?.ETag);
        yield return Wait.Until(() => request.IsCompleted);
        var answer = request.Result;
        if (answer.NotModified && kept is not null)
        {
            Log.Info("Loaded");
            ParseJSON(Encoding.UTF8.GetString(kept));
            Freshness.Write(cache, OnlinePath, answer.ETag ?? freshness?.ETag, answer.MaxAge);
        }
        else if (answer.Body is not { } body)
        {
            Log.Error("Netwrok error");
            Log.Warn($"The quotations could not be downloaded from {OnlinePath}: {answer.Error ?? "no content"}.");
        }
        else
        {
            Log.Info("Loaded");
            if (ParseJSON(Encoding.UTF8.GetString(body)))
            {
                cache.Put(OnlinePath, 0, body);
                Freshness.Write(cache, OnlinePath, answer.ETag, answer.MaxAge);
            }
        }
        IsDone = true;
    }

    /// <summary>
    /// Fills <see cref="QuestionList"/> from a document. The document is read first and the list
    /// replaced only when that worked: a broken or truncated document used to leave the list emptied.
    /// Returns whether the document was read.
    /// </summary>
    public bool ParseJSON(string Content)
    {
        QuestionsContainer? container;
        try
        {
            container = JsonSerializer.Deserialize<QuestionsContainer>(Content, Json);
        }
        catch (JsonException e)
        {
            Log.Error($"The quotations document cannot be read ({e.Message}); the {QuestionList.Count} quotations already held stay.");
            return false;
        }
        var quotes = container?.Quotes ?? new List<QuestionFormat>();
        quotes.RemoveAll(q => q is null);
        Log.Info("We found " + quotes.Count + " questions.");
        QuestionList = quotes;
        foreach (var q in QuestionList) Log.Info(q.Quote ?? "");
        return true;
    }

    /// <summary>How long the kept document may be used without asking, and its entity tag.</summary>
    private sealed record Freshness(DateTime Until, string? ETag)
    {
        private static string Key(string address) => address + "#freshness";

        public static Freshness? Read(ContentCache cache, string address)
        {
            if (cache.Get(Key(address), 0) is not { } bytes) return null;
            try { return JsonSerializer.Deserialize<Freshness>(bytes); }
            catch (JsonException) { return null; }
        }

        public static void Write(ContentCache cache, string address, string? etag, TimeSpan? maxAge) =>
            cache.Put(Key(address), 0, JsonSerializer.SerializeToUtf8Bytes(new Freshness(DateTime.UtcNow + (maxAge ?? TimeSpan.Zero), etag)));
    }
}
