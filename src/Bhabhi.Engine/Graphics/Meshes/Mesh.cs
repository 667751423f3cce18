using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A triangle mesh built at run time: vertices in the owner's local space, three vertex indices per
/// triangle (either winding), optional colours and texture coordinates per vertex ((0, 0) at the
/// texture's bottom left). Assigning a property marks the mesh changed; code that edits an array in
/// place assigns it again, as the terrain does. Meshes are drawn from their current arrays every
/// frame, so nothing stale is ever shown.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Color[]? _colors;
    private Vector2[]? _uv;

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Version++; } }

    /// <summary>One colour per vertex, or null for the material's colour alone.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; Version++; } }

    /// <summary>One texture coordinate per vertex, or null for an untextured mesh.</summary>
    public Vector2[]? Uv { get => _uv; set { _uv = value; Version++; } }

    public int VertexCount => _vertices.Length;

    /// <summary>Bumped by every assignment; caches key on it.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the vertices, as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>A hint that the mesh changes often; drawing is the same either way.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public void RecalculateBounds() => Bounds = Bounds.Around(_vertices);

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _colors = null;
        _uv = null;
        Bounds = default;
        Version++;
    }
}
