/*
 * Checks which server addresses count as loopback, and that a loopback address is reported as
 * reachable.
 */
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class ReachabilityTests
{
    [Theory]
    [InlineData("ws://127.0.0.1:7350/bhabhi", true)]
    [InlineData("ws://localhost:7350/bhabhi", true)]
    [InlineData("ws://[::1]:7350/bhabhi", true)]
    [InlineData("ws://127.8.0.3:7350", true)]
    [InlineData("ws://192.168.1.20:7350/bhabhi", false)]
    [InlineData("wss://cards.example.org/bhabhi", false)]
    [InlineData("not an address", false)]
    public void A_server_on_this_computer_needs_no_other_interface(string address, bool onThisComputer)
    {
        Assert.Equal(onThisComputer, InterfaceReachability.IsLoopback(address));
        // Rows that expect false stop at the loopback check, so nothing is asserted about
        // reachability for them, malformed text included.
        if (onThisComputer) Assert.True(InterfaceReachability.ForServer(address).IsReachable);
    }
}
