namespace Bhabhi.Engine;

/// <summary>
/// How a mesh is painted: a main colour, an optional texture and further named colours that a
/// scene reads back ("_Color" is the main colour). Renderers share a material by reference, so
/// changing it recolours every ground that uses it.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";

    private readonly Dictionary<string, Color> _colors = new();

    public Material(string name = "material", Color? color = null, Texture2D? texture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        MainTexture = texture;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => GetColor(MainColorName);
        set => _colors[MainColorName] = value;
    }

    public Texture2D? MainTexture { get; set; }

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>A named colour; white when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool HasColor(string name) => _colors.ContainsKey(name);
}
