/*
 * Runs `ServiceRules.NameProblem` directly, with no server, over two tables of names. A null
 * result means the name is accepted; otherwise the result is a message whose wording must contain
 * the expected reason. The first table guards against rules so strict that they refuse real names,
 * the second against rules so loose that look-alikes pass.
 */
using Bhabhi.Server.Services;

namespace Bhabhi.Services.Tests.Provider;

/// <summary>Leaderboard names that pass for other names are refused; names as languages write them are not.</summary>
public class ServiceNameTests
{
    [Theory]
    [InlineData("Alice")]
    [InlineData("Zoë O-Brien")]
    [InlineData("Nguyễn Văn Ấn")]
    [InlineData("अनन्या")]
    [InlineData("किंशुक")]
    [InlineData("Ελένη")]
    [InlineData("Юлия")]
    [InlineData("李小龙")]
    [InlineData("\U00020000\U00020001")] // beyond the first plane
    [InlineData("山田たろう")]
    [InlineData("タロウ Yamada")]
    [InlineData("김민준")]
    [InlineData("محمد")]
    [InlineData("Player_2.0")]
    public void Names_in_one_script_or_a_mix_a_language_writes_are_taken(string name) =>
        Assert.Null(ServiceRules.NameProblem(name.Normalize()));

    /// <summary>
    /// `what` only labels the case in a failure, so escaped characters need not be worked out
    /// there. `name` goes in without `Normalize()`, unlike in the test above.
    /// </summary>
    [Theory]
    [InlineData("Cyrillic A in a Latin name", "\u0410lice", "mixes")]
    [InlineData("Greek o in a Latin name", "B\u03BFb", "mixes")]
    [InlineData("Latin a in a Cyrillic name", "Юли\u0061", "mixes")]
    [InlineData("full-width letters", "\uFF21lice", "look-alike")]
    [InlineData("a styled letter", "\U0001D400lice", "look-alike")]
    [InlineData("a ligature", "\uFB01nn", "look-alike")]
    [InlineData("only combining marks", "\u0301\u0301", "no letter")]
    [InlineData("a mark with nothing under it", "\u0301ab", "no letter")]
    [InlineData("stacked accents", "Ze\u0301\u0302\u0303\u0304", "stacks")]
    [InlineData("punctuation alone", "-_.", "letter or digit")]
    public void Look_alikes_and_names_without_a_letter_are_refused(string what, string name, string reason)
    {
        var problem = ServiceRules.NameProblem(name);
        Assert.True(problem is not null, what);
        // Pins part of the message, so rewording it in `ServiceRules` can fail here even when the
        // name is still refused.
        Assert.Contains(reason, problem);
    }
}
