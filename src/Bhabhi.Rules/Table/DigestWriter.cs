using System.Globalization;
using System.Text;

namespace Bhabhi.Rules;

/// <summary>
/// Writes named values into a table digest as compact text ("name=value;"), in the order given.
/// Two viewers that hold the same state write the same text, so write only state every viewer
/// shares (never what one device alone sees, such as its own hand or its screen).
/// </summary>
public sealed class DigestWriter
{
    private readonly StringBuilder _text = new();

    public DigestWriter Add(string name, int value) => Raw(name, value.ToString(CultureInfo.InvariantCulture));

    public DigestWriter Add(string name, bool value) => Raw(name, value ? "1" : "0");

    public DigestWriter Add(string name, float value) => Raw(name, value.ToString("R", CultureInfo.InvariantCulture));

    public DigestWriter Add(string name, string? value) => Raw(name, (value ?? "").Replace(";", ",", StringComparison.Ordinal));

    public DigestWriter Add(string name, IEnumerable<int> values) =>
        Raw(name, "[" + string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");

    private DigestWriter Raw(string name, string value)
    {
        _text.Append(name).Append('=').Append(value).Append(';');
        return this;
    }

    public override string ToString() => _text.ToString();
}
