using Bhabhi.Engine;

namespace Bhabhi.Testing;

/// <summary>
/// A fixture's watch on its devices' error lines: a test fails when a device logged an error it
/// did not announce. A test that provokes an error says so first (<see cref="Expect"/>, a part of
/// the line), or opts out altogether (<see cref="AllowAny"/>).
/// </summary>
public sealed class LoggedErrors
{
    private readonly List<string> _expected = new();
    private bool _any;

    /// <summary>Error lines that contain <paramref name="part"/> are expected.</summary>
    public LoggedErrors Expect(string part)
    {
        lock (_expected) _expected.Add(part);
        return this;
    }

    /// <summary>Any error line is expected: the test checks the logs itself, or does not care.</summary>
    public LoggedErrors AllowAny()
    {
        _any = true;
        return this;
    }

    /// <summary>The error lines of <paramref name="devices"/> that nobody expected, each with its device's name.</summary>
    public List<string> Unexpected(IEnumerable<Device> devices)
    {
        if (_any) return new();
        string[] expected;
        lock (_expected) expected = _expected.ToArray();
        return devices
            .SelectMany(d => d.Log.ErrorLines.Select(line => (d.Name, line)))
            .Where(e => !expected.Any(part => e.line.Contains(part, StringComparison.Ordinal)))
            .Select(e => $"{e.Name}: {e.line}")
            .ToList();
    }

    /// <summary>Fails with every unexpected error line of <paramref name="devices"/>.</summary>
    public void Check(IEnumerable<Device> devices)
    {
        var unexpected = Unexpected(devices);
        if (unexpected.Count > 0)
            throw new UnexpectedErrorException(
                $"{unexpected.Count} unexpected error line(s) were logged (announce expected ones with Errors.Expect):\n  " +
                string.Join("\n  ", unexpected.Take(20)));
    }
}

/// <summary>A device logged an error the test did not expect.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
