namespace Bhabhi.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's place in the build list; -1 for the scene of survivors and the empty start scene.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal bool HasRoot(SceneObject o) => _roots.Contains(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    public IEnumerable<SceneObject> AllObjects() =>
        _roots.ToArray().SelectMany(r => r.Transform.SelfAndDescendants()).Select(t => t.SceneObject);

    public override string ToString() => $"Scene({BuildIndex}, {Name})";
}
