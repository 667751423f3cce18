using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Protocol;

public class HandlerMatchingTests
{
    public static TheoryData<string, object?[], bool> Cases => new()
    {
        { "Note", [1, "a"], true },
        { "Note", [1, null], false },         // null fits nothing, a string neither
        { "Note", ["a", 1], false },          // order matters
        { "Note", [1f, "a"], false },         // a float is not an int
        { "Note", [1], false },               // too few
        { "Note", [1, "a", true], false },    // too many
        { "Numbers", [new[] { 1, 2 }], true },
        { "Numbers", [null], false },         // nor an int array
        { "Mixed", [1.5f, true], true },
        { "Mixed", [1, true], false },        // an int is not a float
        { "Mixed", [null, true], false },     // null never fits a value type
        { "Secret", [], false },              // not marked
        { "OnCreate", [], false },            // the engine's hooks are not handlers
        { "ToString", [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_marked_method_whose_parameters_fit_is_found(string method, object?[] args, bool expected)
    {
        var found = TableMessageHandlers.Find(typeof(Seat), method).Any(m => TableMessageHandlers.Fits(m, args));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_player_table_changes_only_through_the_server()
    {
        var table = new PropertyTable { ["Cards"] = new[] { 1 } };
        table.ReadOnly = true;
        Assert.Throws<InvalidOperationException>(() => table["Cards"] = new[] { 2 });
        Assert.Throws<ArgumentException>(() => new PropertyTable { ["x"] = 1.0 }); // a double does not travel
    }
}
