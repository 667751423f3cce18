/*
 * Checks the texts the server gives to someone starting it: the message for a bad switch value,
 * and the help.
 */
using Bhabhi.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Bhabhi.Network.Tests.Server;

public class ServerUsageTests
{
    [Theory]
    [InlineData("--max-rooms", "abc", "--max-rooms: 'abc' is not a whole number.")]
    [InlineData("--send-timeout", "soon", "--send-timeout: 'soon' is not a time span such as 00:00:05.")]
    [InlineData("--max-rooms", "1\n2", "--max-rooms: '1\\u000A2' is not a whole number.")]
    [InlineData("--cluster", "bogus", "--cluster: 'bogus' is not one of none, localhost, redis.")]
    public void A_bad_value_on_the_command_line_is_named_with_its_switch(string flag, string value, string message)
    {
        var configuration = new ConfigurationBuilder().AddServerSources([flag, value]).Build();
        var e = Assert.Throws<InvalidOperationException>(() => ServerConfiguration.Read(configuration));
        Assert.Equal(message, ServerUsage.BadValue(e));
    }

    [Fact]
    public void Help_lists_every_switch()
    {
        var text = ServerUsage.Text();
        // Driven by the switch table itself, so a switch added there without help text fails.
        Assert.All(ServerConfiguration.Switches.Keys, flag => Assert.Contains(flag, text));
    }
}
