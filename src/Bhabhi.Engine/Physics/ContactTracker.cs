using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>
/// Turns the library's contact callbacks into one begin and one end per collider pair.
/// <para>The library calls back once per touching fixture part (a chain has one per edge), inside the
/// step while the world is locked, and hands out pooled contact objects. So the callbacks only record
/// what happened; after the step the records are counted per pair (begin on 0 → 1, end on 1 → 0) and
/// the game's hooks run, with the world unlocked.</para>
/// <para>A fixture rebuilt from game code (new outline, new scale, new body type) makes the library end
/// its contacts; the pairs that touch again in the next step are not reported as ended and begun.</para>
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<Record> _records = new();
    private readonly Dictionary<(long, long), Pair> _pairs = new();
    private readonly Dictionary<(long, long), Pair> _held = new();
    private int _keepDepth;

    private readonly record struct Record(
        bool Begin, Collider2D A, Collider2D B, bool Held, Vector2 Point, Vector2 NormalAtoB, Vector2 VelocityA, Vector2 VelocityB);

    private sealed class Pair(Collider2D a, Collider2D b, bool trigger)
    {
        public Collider2D A { get; } = a;
        public Collider2D B { get; } = b;
        public bool Trigger { get; } = trigger;
        public int Count { get; set; }
    }

    /// <summary>Pairs currently touching (for tests and diagnostics).</summary>
    public int TouchingPairs => _pairs.Count;

    /// <summary>While the result lives, ends the library reports are held back until the next step shows whether the pair still touches.</summary>
    public KeepScope KeepingTouches()
    {
        _keepDepth++;
        return new KeepScope(this);
    }

    public readonly struct KeepScope(ContactTracker? tracker) : IDisposable
    {
        public void Dispose()
        {
            if (tracker is not null) tracker._keepDepth--;
        }
    }

    // ----- library callbacks: record only -----

    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        Vector2 point = default, normal = default;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n, out var points);
            normal = n.ToGame();
            point = points[0].ToGame();
        }
        _records.Add(new Record(true, a, b, false, point, normal,
            contact.FixtureA.Body.LinearVelocity.ToGame(), contact.FixtureB.Body.LinearVelocity.ToGame()));
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        _records.Add(new Record(false, a, b, _keepDepth > 0, default, default, default, default));
    }

    // ----- after the step: count and call the hooks -----

    /// <summary>
    /// Runs the hooks for everything recorded. After a step, held ends whose pair did not touch again
    /// are reported too.
    /// </summary>
    public void Deliver(bool afterStep)
    {
        DeliverRecords();
        if (!afterStep || _held.Count == 0) return;
        var ended = _held.Values.ToArray();
        _held.Clear();
        foreach (var pair in ended) ReportEnd(pair);
        DeliverRecords();
    }

    private void DeliverRecords()
    {
        // Hooks may remove colliders, which records more ends: index loop, not foreach.
        for (int i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            var key = r.A.Id < r.B.Id ? (r.A.Id, r.B.Id) : (r.B.Id, r.A.Id);
            if (r.Begin) Began(key, r);
            else Ended(key, r);
        }
        _records.Clear();
    }

    private void Began((long, long) key, Record r)
    {
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(r.A, r.B, r.A.IsTrigger || r.B.IsTrigger);
            _pairs[key] = pair;
        }
        if (++pair.Count > 1) return;
        if (_held.Remove(key)) return; // touched again right after a rebuild: never really apart

        if (pair.Trigger)
        {
            Send(r.A, c => c.OnTriggerBegin(r.B));
            Send(r.B, c => c.OnTriggerBegin(r.A));
            return;
        }
        var forA = new Contact2D { Collider = r.A, Other = r.B, Point = r.Point, Normal = -r.NormalAtoB, RelativeVelocity = r.VelocityA - r.VelocityB };
        var forB = new Contact2D { Collider = r.B, Other = r.A, Point = r.Point, Normal = r.NormalAtoB, RelativeVelocity = r.VelocityB - r.VelocityA };
        Send(r.A, c => c.OnContactBegin(forA));
        Send(r.B, c => c.OnContactBegin(forB));
    }

    private void Ended((long, long) key, Record r)
    {
        if (!_pairs.TryGetValue(key, out var pair)) return;
        if (--pair.Count > 0) return;
        _pairs.Remove(key);
        if (r.Held) _held[key] = pair;
        else ReportEnd(pair);
    }

    private static void ReportEnd(Pair pair)
    {
        var (a, b) = (pair.A, pair.B);
        if (pair.Trigger)
        {
            Send(a, c => c.OnTriggerEnd(b));
            Send(b, c => c.OnTriggerEnd(a));
            return;
        }
        var forA = new Contact2D { Collider = a, Other = b };
        var forB = new Contact2D { Collider = b, Other = a };
        Send(a, c => c.OnContactEnd(forA));
        Send(b, c => c.OnContactEnd(forB));
    }

    /// <summary>Hooks go to the live, enabled components of the collider's object.</summary>
    private static void Send(Collider2D collider, Action<Component> hook)
    {
        if (collider.SceneObject.IsDestroyed) return;
        foreach (var c in collider.SceneObject.Components.ToArray())
            if (c.Created && c.IsActiveAndEnabled) Device.Guard(c, () => hook(c));
    }
}
