namespace Bhabhi.Engine;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>
/// An animator's named values. Setting a name that was never declared declares it with that type,
/// so a scene need not list its parameters up front; reading an unknown name gives false / 0.
/// </summary>
public sealed class AnimatorParameters
{
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> _values = new();

    public void Add(string name, AnimatorParameterType type, float initial = 0) => _values[name] = (type, initial);

    public bool Has(string name) => _values.ContainsKey(name);

    public AnimatorParameterType? TypeOf(string name) => _values.TryGetValue(name, out var v) ? v.type : null;

    public IEnumerable<string> Names => _values.Keys;

    internal float Get(string name) => _values.TryGetValue(name, out var v) ? v.value : 0;

    internal void Set(string name, AnimatorParameterType type, float value) =>
        _values[name] = (_values.TryGetValue(name, out var v) ? v.type : type, value);
}
