/*
 * Runs a real room server over a temporary content folder and sends it raw HTTP requests, so the
 * checks see the status codes and bodies a client would get. One test builds a folder with links
 * and neighbouring files around it and asks for paths that must give 404; the other overruns the
 * request burst and looks for 429. Each test case starts its own ContentFixture, so published
 * files and spent request budgets do not carry over from one case to the next.
 */
using System.Net;

namespace Bhabhi.Services.Tests.Content;

/// <summary>What the content folder answers to requests it was not made for: nothing outside it, no folder listing, no error a client can provoke.</summary>
public class ContentServingTests
{
    public static TheoryData<string, string> Unpublished => new()
    {
        // what, path under /content/
        { "a file asked for as a folder", "quotes.json/" },
        { "a file asked for as a folder, deeper", "quotes.json/x" },
        { "a link to a file outside", "outside.txt" },
        { "a file in a linked folder", "linked/secret.txt" },
        { "a folder", "bundles/" },
        { "a folder without the slash", "bundles" },
        { "a parent folder", "../secret.txt" },
    };

    [Theory]
    [MemberData(nameof(Unpublished))]
    public async Task Anything_but_a_plain_file_inside_the_folder_is_not_found_and_nothing_is_logged_as_an_error(string what, string path)
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("quotes.json", "[]");
        content.Publish("bundles/pictures.zip", [1, 2, 3]);
        string outside = Path.Combine(content.Folder, "secret.txt");
        File.WriteAllText(outside, "not to be published");
        Directory.CreateDirectory(Path.Combine(content.Folder, "private"));
        File.WriteAllText(Path.Combine(content.Folder, "private", "secret.txt"), "not to be published");
        // Both links point at files that exist, so a 404 can't be explained by a broken link.
        File.CreateSymbolicLink(Path.Combine(content.ContentFolder, "outside.txt"), outside);
        Directory.CreateSymbolicLink(Path.Combine(content.ContentFolder, "linked"), Path.Combine(content.Folder, "private"));

        using var http = content.Server.Raw();
        using var answer = await http.GetAsync("content/" + path);
        Assert.True(answer.StatusCode == HttpStatusCode.NotFound, $"{what}: {answer.StatusCode}");
        Assert.DoesNotContain("not to be published", await answer.Content.ReadAsStringAsync());
        // The published file still answers 200, which rules out a server that answers 404 to
        // everything.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("content/quotes.json")).StatusCode);
        // A .NET stack trace line starts with "   at ", so a trace is caught even where the word
        // Exception is missing.
        Assert.DoesNotContain(content.Server.Server.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_path_is_rate_limited_per_address()
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("quotes.json", "[]");
        using var http = content.Server.Raw();
        int burst = content.Server.Server.Host.Server.Options.HttpRequestBurst;
        foreach (var path in new[] { "content/quotes.json/", "health" })
        {
            var statuses = new List<HttpStatusCode>();
            // The limit is read from the running server's options, and 20 requests more than the
            // burst are sent so that a small refill during the loop does not hide the refusal.
            for (int i = 0; i < burst + 20; i++)
            {
                using var answer = await http.GetAsync(path);
                statuses.Add(answer.StatusCode);
            }
            Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        }
    }
}
