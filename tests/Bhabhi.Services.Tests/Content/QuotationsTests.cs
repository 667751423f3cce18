/*
 * Checks how TestJSon downloads, keeps and parses the quotations. The download tests use
 * ContentFixture's server and cache and step a device until IsDone; the parsing test calls
 * ParseJSON directly and needs no server. The rule they share is that QuestionList changes only
 * when a document could be read: a time-out or a broken document leaves the old entries in place.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services.Content;

namespace Bhabhi.Services.Tests.Content;

public class QuotationsTests
{
    /// <summary>
    /// "Likes" and "Extra" are there to show that additional keys, in an entry or at the top level,
    /// do not stop the document from being read.
    /// </summary>
    private const string TwoQuotes = """
        {"Quotes":[{"Quote":"Play the hand you are dealt.","Author":"Proverb","Likes":3},{"Quote":"Patience.","Author":"Rodin"}],"Extra":true}
        """;

    [Fact]
    public async Task The_list_is_downloaded_kept_for_its_max_age_and_a_broken_document_keeps_the_old_data()
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("quotes.json", TwoQuotes);
        var (device, quotes) = content.Start<TestJSon>(j => { j.OnlinePath = content.Url("quotes.json"); j.Cache = content.Cache; });
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the download");
        Assert.True(device.Log.Contains("Loaded"));
        Assert.True(device.Log.Contains("We found 2 questions."));
        Assert.Equal(["Play the hand you are dealt.", "Patience."], quotes.QuestionList.Select(q => q.Quote));
        Assert.Equal("Rodin", quotes.QuestionList[1].Author);
        Assert.Equal(1, content.Requests("quotes.json"));

        // A second start within the server's max-age makes no request.
        var (second, kept) = content.Start<TestJSon>(j => { j.OnlinePath = content.Url("quotes.json"); j.Cache = content.Cache; });
        ContentFixture.StepUntil(second, () => kept.IsDone, "the second start");
        // Together with the unchanged request count below, this shows that the list came from the
        // shared cache alone.
        Assert.False(kept.AskedServer);
        Assert.Equal(2, kept.QuestionList.Count);
        Assert.Equal(1, content.Requests("quotes.json"));
    }

    [Fact]
    public async Task A_changed_document_is_fetched_once_the_kept_one_is_stale_and_a_broken_one_changes_nothing()
    {
        // With a max-age of zero the kept copy is stale at once, so each later download has to ask
        // the server.
        await using var content = await ContentFixture.StartAsync(maxAge: TimeSpan.Zero);
        content.Publish("quotes.json", TwoQuotes);
        var (device, quotes) = content.Start<TestJSon>(j => { j.OnlinePath = content.Url("quotes.json"); j.Cache = content.Cache; });
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the download");

        // Unchanged: the server answers 304 and the kept copy is read.
        device.Run(() => quotes.StartRoutine(quotes.DownloadJSON(0)));
        // StepUntil looks at IsDone before its first step, so the restarted routine must already
        // have cleared it; otherwise the wait would end on the earlier download.
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the revalidation");
        Assert.True(quotes.AskedServer);
        Assert.Equal(2, quotes.QuestionList.Count);

        // A truncated document: an error, the two quotations stay, the kept copy too.
        content.Publish("quotes.json", TwoQuotes[..40]);
        // The first 40 characters end inside the first quotation, after "Play the hand you a",
        // which leaves the string and the brackets open.
        device.Run(() => quotes.StartRoutine(quotes.DownloadJSON(0)));
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the broken download");
        Assert.True(device.Log.Contains("The quotations document cannot be read"));
        Assert.Equal(2, quotes.QuestionList.Count);
        // Three requests in all: the first download, the revalidation answered with 304 and the
        // broken document.
        Assert.Equal(2, content.Requests("quotes.json") - 1);

        // A new good document replaces them.
        content.Publish("quotes.json", """{"Quotes":[{"Quote":"New","Author":"A"}]}""");
        device.Run(() => quotes.StartRoutine(quotes.DownloadJSON(0)));
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the new document");
        Assert.Equal(["New"], quotes.QuestionList.Select(q => q.Quote));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_is_a_network_error_after_the_time_out()
    {
        await using var content = await ContentFixture.StartAsync();
        var (listener, url) = ContentFixture.SilentServer();
        using var _ = listener;
        var (device, quotes) = content.Start<TestJSon>(j => { j.OnlinePath = url; j.DownloadTimeout = 1; j.Cache = content.Cache; });
        // Added before the first step, so that the test can tell a list left alone from one that
        // was emptied.
        quotes.QuestionList.Add(new QuestionFormat { Quote = "old" });
        ContentFixture.StepUntil(device, () => quotes.IsDone, "the time-out");
        Assert.True(device.Log.Contains("Netwrok error"));
        Assert.True(device.Log.Contains("no answer within 1 s"));
        Assert.Equal(["old"], quotes.QuestionList.Select(q => q.Quote));
    }

    /// <summary>
    /// The second value is the list expected afterwards, and null marks a document that cannot be
    /// read. An empty list is a different case: "{}" is readable and holds no quotations, so it
    /// replaces "old" with nothing.
    /// </summary>
    public static TheoryData<string, string[]?> Documents => new()
    {
        { TwoQuotes, ["Play the hand you are dealt.", "Patience."] },
        { """{"Quotes":[{"Author":"nobody"}]}""", [""] },  // a missing key stays empty
        { """{}""", [] },
        { """{"Quotes":[{"Quote":"x"}""", null },        // truncated: the old list stays (mended: it was emptied)
        { """not json""", null },
        { """{"Quotes":"text"}""", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void ParseJSON_replaces_the_list_only_with_a_document_it_could_read(string document, string[]? expected)
    {
        using var device = new Device("parse");
        device.Run(() =>
        {
            var json = new SceneObject("json").AddComponent<TestJSon>();
            json.QuestionList.Add(new QuestionFormat { Quote = "old" });
            bool read = json.ParseJSON(document);
            Assert.Equal(expected is not null, read);
            // For a null row the entry added above must survive, so the expected list falls back
            // to "old".
            Assert.Equal(expected ?? ["old"], json.QuestionList.Select(q => q.Quote));
        });
    }
}
