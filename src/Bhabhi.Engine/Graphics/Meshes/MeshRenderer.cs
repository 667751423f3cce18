/*
 * Turns an indexed mesh into one draw command of loose screen triangles each time Draw is called.
 * Vertices go through the object's transform and the view once each, then are copied out per
 * triangle corner with their tint and texture coordinates. The arrays are built anew per call, so
 * the command never aliases the mesh's own. Between calls only the material and the last mesh
 * version warned about are kept.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> through the object's transform, in the
/// material's colour (times the vertex colours) and, when the material has a texture and the mesh
/// texture coordinates, textured.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;
    /// <summary>
    /// Starts at -1 because mesh versions count up from 0, so the first bad mesh is reported.
    /// </summary>
    private int _warnedVersion = -1;

    /// <summary>The renderer's material; its own white one until a shared one is set.</summary>
    public Material Material
    {
        get => _material ??= new Material(SceneObject.Name);
        set => _material = value;
    }

    /// <summary>The material's main colour.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    protected internal override void Draw(in WorldView view, DrawList list)
    {
        // Testing HasMesh first matters: reading filter.Mesh would create an empty mesh.
        if (GetComponent<MeshFilter>() is not { HasMesh: true } filter) return;
        var mesh = filter.Mesh;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return;

        var material = Material;
        var tint = material.Color;
        // Colours whose count differs from the vertices are ignored, leaving the tint alone;
        // texture coordinates follow the same rule and fall back to untextured.
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        var texture = material.MainTexture;
        var uv = texture is not null && mesh.Uv is { } u && u.Length == vertices.Length ? u : null;

        var toWorld = Transform.LocalToWorld;
        var screen = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) screen[i] = view.ToScreen(Vector3.Transform(vertices[i], toWorld));

        // Drops an incomplete last triangle: 8 indices give 6.
        int count = triangles.Length / 3 * 3;
        var outVertices = new Vector2[count];
        var outColors = new Color[count];
        var outUv = uv is null ? null : new Vector2[count];
        int n = 0;
        bool skipped = false;
        for (int t = 0; t < count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], d = triangles[t + 2];
            // As uint a negative index becomes huge, so one comparison catches both ends.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)d >= (uint)vertices.Length)
            {
                skipped = true;
                continue;
            }
            foreach (int index in stackalloc[] { a, b, d })
            {
                outVertices[n] = screen[index];
                outColors[n] = colors is null ? tint : colors[index] * tint;
                // Flips V, since meshes count it from the bottom and draw commands from the top.
                if (outUv is not null) outUv[n] = new Vector2(uv![index].X, 1 - uv[index].Y);
                n++;
            }
        }
        if (skipped && _warnedVersion != mesh.Version)
        {
            _warnedVersion = mesh.Version;
            Log.Warn($"Mesh '{mesh.Name}' of '{Name}' has triangle indices outside its {vertices.Length} vertices; those triangles are not drawn.");
        }
        if (n == 0) return;
        // Skipped triangles leave unused zero entries at the end, which would otherwise be drawn.
        if (n < count)
        {
            Array.Resize(ref outVertices, n);
            Array.Resize(ref outColors, n);
            if (outUv is not null) Array.Resize(ref outUv, n);
        }

        ScreenWinding.MakeCounterClockwise(outVertices, outColors, outUv);
        list.Add(outUv is null
            ? new DrawTriangles(outVertices, outColors)
            : new DrawTexturedTriangles(texture!, outVertices, outUv, outColors));
    }
}
