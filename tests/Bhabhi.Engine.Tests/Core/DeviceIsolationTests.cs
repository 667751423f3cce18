/*
 * Checks that static state built on DeviceLocal and DeviceEvent belongs to the device whose Run is
 * executing, not to the process. The nested Table has the shape of a game class with a static
 * instance and a static event, and the tests use it from two devices in turn, from two tasks at
 * once, and from outside any device.
 */
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class DeviceIsolationTests
{
    private static class Table
    {
        private static readonly DeviceLocal<string?> _instance = new(() => null);
        private static readonly DeviceEvent<Action<int>> _changed = new(_ => { });

        public static string? instance { get => _instance.Value; set => _instance.Value = value; }
        public static event Action<int> Changed { add => _changed.Add(value); remove => _changed.Remove(value); }
        public static void Raise(int v) => _changed.Handler(v); // no null test: starts with an empty handler
        public static int Subscribers => _changed.SubscriberCount;
    }

    [Fact]
    public void Two_devices_in_one_process_keep_their_statics_and_subscribers_apart()
    {
        using var a = new Device("a");
        using var b = new Device("b");
        var seenA = new List<int>();
        var seenB = new List<int>();

        a.Run(() => { Table.instance = "A"; Table.Changed += seenA.Add; });
        b.Run(() => { Table.instance = "B"; Table.Changed += seenB.Add; });

        a.Run(() => Table.Raise(1));
        b.Run(() => Table.Raise(2));
        // This method group makes a new delegate, but it has the same target and method as the one
        // added, so the two are equal and the removal finds it.
        b.Run(() => Table.Changed -= seenB.Add);
        // With b's one handler gone, 3 must reach nobody; shared subscribers would put it into
        // seenA.
        b.Run(() => Table.Raise(3));

        Assert.Equal("A", a.Run(() => Table.instance));
        Assert.Equal("B", b.Run(() => Table.instance));
        Assert.Equal(new[] { 1 }, seenA);
        Assert.Equal(new[] { 2 }, seenB);
        Assert.Equal((1, 0), (a.Run(() => Table.Subscribers), b.Run(() => Table.Subscribers)));
    }

    [Fact]
    public async Task Devices_stepped_on_different_threads_do_not_see_each_other()
    {
        using var a = new Device("a");
        using var b = new Device("b");
        // The last pass has i = 199, so "A199" must remain; a value leaking over from the other
        // task would start with "B".
        var ta = Task.Run(() => { for (int i = 0; i < 200; i++) { a.Run(() => Table.instance = "A" + i); a.Step(); } });
        var tb = Task.Run(() => { for (int i = 0; i < 200; i++) { b.Run(() => Table.instance = "B" + i); b.Step(); } });
        // The bound turns a deadlock between the devices into a TimeoutException instead of a
        // hanging test run.
        await Task.WhenAll(ta, tb).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("A199", a.Run(() => Table.instance));
        Assert.Equal("B199", b.Run(() => Table.instance));
    }

    [Fact]
    public void Statics_outside_any_device_fail_clearly()
    {
        // Read without Run, so there is no current device to look the value up in.
        var e = Assert.Throws<InvalidOperationException>(() => Table.instance);
        Assert.Contains("No device", e.Message);
    }
}
