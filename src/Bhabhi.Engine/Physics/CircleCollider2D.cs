using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Bhabhi.Engine;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; the larger scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector2 scale, List<Shape> shapes)
    {
        float r = AtLeastSlop(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        shapes.Add(new CircleShape(r, 1f) { Position = (Offset * scale).ToLib() });
    }
}
