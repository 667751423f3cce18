using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using LibTransform = nkast.Aether.Physics2D.Common.Transform;
using Overlap = nkast.Aether.Physics2D.Collision.Collision;
using Vector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>Casts and overlap tests. They see transforms as game code left them (pending moves are synced first).</summary>
public sealed partial class Physics2D
{
    public const int AllLayers = LayerMask.Everything;

    /// <summary>
    /// The nearest collider on the segment from <paramref name="a"/> to <paramref name="b"/> whose
    /// object's layer is in the mask. A segment that starts inside a solid collider hits it at
    /// fraction 0; a zero-length segment reports the collider under the point, if any.
    /// </summary>
    public RaycastHit2D Linecast(Vector2 a, Vector2 b, int layerMask = AllLayers)
    {
        SyncTransforms();
        var delta = b - a;
        float length = delta.Length();
        var back = length > 0 ? -delta / length : Vector2.Zero;
        if (FirstContaining(a, layerMask) is { } inside) return new RaycastHit2D(inside, a, back, 0, 0);
        if (length < 1e-6f) return RaycastHit2D.None;

        var best = RaycastHit2D.None;
        lock (LibraryGate)
        {
            _world.RayCast((fixture, point, normal, fraction) =>
            {
                if (!Passes(fixture, layerMask)) return -1; // ignore this one, go on
                best = new RaycastHit2D((Collider2D)fixture.Tag, point.ToGame(), normal.ToGame(), fraction, fraction * length);
                return fraction; // only nearer hits from here on
            }, a.ToLib(), b.ToLib());
        }
        return best;
    }

    /// <summary>A cast from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/> units.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        if (direction == Vector2.Zero || !(distance > 0)) return Linecast(origin, origin, layerMask);
        return Linecast(origin, origin + Vector2.Normalize(direction) * distance, layerMask);
    }

    /// <summary>A collider on the mask's layers that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        Collider2D? found = null;
        VisitCircleOverlaps(point, radius, layerMask, c => { found = c; return false; });
        return found;
    }

    /// <summary>Every collider on the mask's layers that overlaps the circle, each once.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var all = new List<Collider2D>();
        VisitCircleOverlaps(point, radius, layerMask, c => { all.Add(c); return true; });
        return all;
    }

    /// <summary>A collider on the mask's layers whose solid area holds the point, or null (loop outlines are hollow).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncTransforms();
        return FirstContaining(point, layerMask);
    }

    internal bool ColliderContains(Collider2D c, Vector2 point)
    {
        SyncTransforms();
        var p = point.ToLib();
        foreach (var f in c.Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    private Collider2D? FirstContaining(Vector2 point, int layerMask)
    {
        var p = point.ToLib();
        var box = new AABB(p - new AVector2(0.001f), p + new AVector2(0.001f));
        Collider2D? found = null;
        _world.QueryAABB(f =>
        {
            if (!Passes(f, layerMask) || !f.TestPoint(ref p)) return true;
            found = (Collider2D)f.Tag;
            return false;
        }, ref box);
        return found;
    }

    /// <summary>Calls <paramref name="visit"/> once per overlapping collider until it returns false.</summary>
    private void VisitCircleOverlaps(Vector2 point, float radius, int layerMask, Func<Collider2D, bool> visit)
    {
        SyncTransforms();
        var circle = new CircleShape(MathF.Max(radius, 0f), 0f);
        var at = new LibTransform(point.ToLib(), 0f);
        var box = new AABB(point.ToLib() - new AVector2(radius), point.ToLib() + new AVector2(radius));
        var seenFixtures = new HashSet<Fixture>();
        var seenColliders = new HashSet<Collider2D>();
        bool goOn = true;
        lock (LibraryGate)
        {
            _world.QueryAABB(f =>
            {
                // The query reports a fixture once per part (every edge of a chain): test each fixture once.
                if (!seenFixtures.Add(f) || !Passes(f, layerMask)) return true;
                var collider = (Collider2D)f.Tag;
                if (seenColliders.Contains(collider) || !Touches(f, circle, ref at, ref box)) return true;
                seenColliders.Add(collider);
                goOn = visit(collider);
                return goOn;
            }, ref box);
        }
    }

    private static bool Touches(Fixture f, CircleShape circle, ref LibTransform at, ref AABB box)
    {
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out var part, ref xf, child);
            if (!AABB.TestOverlap(ref part, ref box)) continue;
            if (Overlap.TestOverlap(circle, 0, f.Shape, child, ref at, ref xf)) return true;
        }
        return false;
    }

    private bool Passes(Fixture f, int layerMask) =>
        f.Tag is Collider2D c
        && LayerMask.Contains(layerMask, c.SceneObject.Layer)
        && (QueriesHitTriggers || !c.IsTrigger);
}
