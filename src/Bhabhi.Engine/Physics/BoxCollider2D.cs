/*
 * Builds one four-corner polygon from the size and offset; setting the size rebuilds the fixtures
 * only while the collider is in the world.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>An axis-aligned box (in the object's frame) of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector2 scale, List<Shape> shapes)
    {
        // Sign is dropped and tiny extents raised before halving: size 2 at scale -3 gives
        // half-width 3, keeping the corners counter-clockwise.
        float hx = AtLeastSlop(_size.X * scale.X) / 2, hy = AtLeastSlop(_size.Y * scale.Y) / 2;
        // Unlike the extents, the offset keeps the scale's sign, so mirroring moves the box
        // across.
        var c = Offset * scale;
        var corners = new Vertices(4)
        {
            new AVector2(c.X - hx, c.Y - hy),
            new AVector2(c.X + hx, c.Y - hy),
            new AVector2(c.X + hx, c.Y + hy),
            new AVector2(c.X - hx, c.Y + hy),
        };
        shapes.Add(new PolygonShape(corners, 1f));
    }
}
