using Microsoft.Extensions.Logging;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bhabhi.Engine;

/// <summary>
/// Keeping bodies on static ground that game code moves or rebuilds: the library neither wakes the
/// bodies asleep on it nor pushes a body out of a hollow loop outline.
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>Wakes the non-static bodies whose boxes meet the region (moved or rebuilt static ground).</summary>
    internal void WakeBodiesIn(AABB? region, PhysicsBody except)
    {
        if (region is not AABB box) return;
        box.LowerBound -= new AVector2(0.1f);
        box.UpperBound += new AVector2(0.1f);
        _world.QueryAABB(f =>
        {
            if (f.Body != except.Body && f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
            return true;
        }, ref box);
    }

    /// <summary>
    /// A dynamic body whose centre is inside a solid outline (a loop ground just rebuilt or moved onto
    /// it) would fall through the hollow loop: put it on the surface above its centre.
    /// </summary>
    internal void LiftBodiesOutOf(Collider2D c)
    {
        if (c.Body is not { } link || c.SolidOutline(link.Scale) is not { Count: >= 3 } local) return;
        link.Body.GetTransform(out var xf);
        var outline = local.Select(p => nkast.Aether.Physics2D.Common.Transform.Multiply(p.ToLib(), ref xf).ToGame()).ToList();
        foreach (var other in _bodies.ToArray())
        {
            if (other == link || !other.IsDynamic || !other.Simulated) continue;
            var centre = other.Body.WorldCenter.ToGame();
            if (!PhysicsMath.Inside(outline, centre) || PhysicsMath.SurfaceAbove(outline, centre) is not float surface) continue;
            if (other.Bounds() is not AABB box) continue;
            float lift = surface - box.LowerBound.Y + 0.02f;
            var position = other.Body.Position + new AVector2(0, lift);
            other.Body.SetTransform(position, other.Body.Rotation);
            var v = other.Velocity;
            if (v.Y < 0) other.Velocity = v with { Y = 0 };
            other.Body.Awake = true;
            other.PushTransform();
            _device.Log.Write(LogLevel.Information, $"{other.Owner.Name} was inside {c}'s outline; lifted by {lift:0.###}.");
        }
    }
}
