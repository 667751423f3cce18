using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A named recipe for an object tree (what scenes clone at run time: rows, cards, shots, seats).
/// The build function creates the objects; their creation hooks run only once the new object has
/// its place, so they see their position, parent and anything <c>prepare</c> set.
/// </summary>
public sealed class Template
{
    private readonly Func<Device, SceneObject> _build;

    public Template(string name, Func<Device, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        Instantiate(null, null, parent, worldPositionStays, null);

    public SceneObject Instantiate(Vector3? position, Vector3? eulerAngles, Transform? parent = null,
        bool worldPositionStays = false, Action<SceneObject>? prepare = null)
    {
        var device = Device.Current;
        return device.Lifecycle.Batch(() =>
        {
            var obj = _build(device);
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays);
            if (position is { } p) obj.Transform.Position = p;
            if (eulerAngles is { } e) obj.Transform.EulerAngles = e;
            prepare?.Invoke(obj);
            return obj;
        });
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>A device's templates by name (networked objects are created from these).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public Template Register(Template t)
    {
        _byName[t.Name] = t;
        return t;
    }

    public Template Register(string name, Func<Device, SceneObject> build) => Register(new Template(name, build));

    public Template? Find(string name) => _byName.GetValueOrDefault(name);
}
