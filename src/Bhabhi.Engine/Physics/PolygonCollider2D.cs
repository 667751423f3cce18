using Microsoft.Extensions.Logging;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using LibSettings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>
/// A collider from an outline of points in the object's local space.
/// <para>Solid (the default): the filled polygon; a non-convex one is split into convex pieces.</para>
/// <para><see cref="IsLoop"/>: a closed chain of edges, the way to give a non-convex ground its outline.
/// A loop is hollow: a body whose centre gets inside it would fall through, so after every rebuild or
/// move of the loop such a body is lifted onto it (<see cref="LiftBodiesInside"/>).</para>
/// Points closer than 0.005 to the previous one, and a last point repeating the first, are left out of
/// the shape (the library cannot take them); <see cref="Points"/> keeps the path as it was given.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];
    private bool _isLoop;

    /// <summary>The path as last given, in the object's local space.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => SetPath(value);
    }

    public int PointCount => _points.Length;

    public bool IsLoop
    {
        get => _isLoop;
        set
        {
            if (_isLoop == value) return;
            _isLoop = value;
            ShapeChanged();
        }
    }

    /// <summary>For loops: lift dynamic bodies whose centre ends up inside the outline (default true).</summary>
    public bool LiftBodiesInside { get; set; } = true;

    /// <summary>Replaces the outline; friction, bounciness and trigger flag carry over to the new shape.</summary>
    public void SetPath(IEnumerable<Vector2> points)
    {
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(Vector2 scale, List<Shape> shapes)
    {
        var path = ScaledPath(scale);
        if (path.Count < 3)
        {
            if (_points.Length > 0) Warn($"keeps {path.Count} usable points of {_points.Length}; it needs 3 and collides with nothing.");
            return;
        }
        var vertices = new Vertices(path.Select(p => p.ToLib()));
        if (_isLoop)
        {
            shapes.Add(new ChainShape(vertices, createLoop: true));
            return;
        }
        if (vertices.GetSignedArea() < 0) vertices.Reverse(); // mirrored by a negative scale
        if (vertices.Count <= LibSettings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, 1f));
            return;
        }
        // The library would silently replace a non-convex polygon by its convex hull: split it instead.
        try
        {
            foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip))
                if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-6f) shapes.Add(new PolygonShape(piece, 1f));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Warn($"could not be split into convex pieces ({e.Message}); it collides with nothing. Is the outline self-crossing?");
        }
    }

    internal override IReadOnlyList<Vector2>? SolidOutline(Vector2 scale) =>
        _isLoop && LiftBodiesInside ? ScaledPath(scale) : null;

    private List<Vector2> ScaledPath(Vector2 scale) =>
        PhysicsMath.CleanOutline(_points.Select(p => (p + Offset) * scale), closed: true);

    private void Warn(string message) => SceneObject.Device.Log.Write(LogLevel.Warning, $"{this}: the outline {message}");
}
