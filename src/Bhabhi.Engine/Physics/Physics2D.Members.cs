using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bhabhi.Engine;

/// <summary>Bodies and colliders joining and leaving the world, and changes to their fixtures.</summary>
public sealed partial class Physics2D
{
    private PhysicsBody BodyFor(SceneObject o)
    {
        if (_byObject.TryGetValue(o, out var existing)) return existing;
        var p = o.Transform.Position;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), o.Transform.EulerAngles.Z * PhysicsMath.DegToRad, BodyType.Static);
        var link = new PhysicsBody(this, o, body);
        _byObject[o] = link;
        _bodies.Add(link);
        return link;
    }

    private void Release(PhysicsBody link)
    {
        if (!link.IsEmpty) return;
        _byObject.Remove(link.Owner);
        _bodies.Remove(link);
        _world.Remove(link.Body);
    }

    internal void Attach(Collider2D c) => Apply(() =>
    {
        if (c.Body is not null || c.IsDestroyed) return;
        var link = BodyFor(c.SceneObject);
        link.PullTransform();
        c.Body = link;
        link.Colliders.Add(c);
        link.AddFixtures(c);
        AfterShapeChange(c);
    });

    internal void Detach(Collider2D c) => Apply(() =>
    {
        if (c.Body is not { } link) return;
        link.RemoveFixtures(c);
        link.Colliders.Remove(c);
        c.Body = null;
        Release(link);
    });

    internal void Attach(Rigidbody2D rb) => Apply(() =>
    {
        if (rb.IsDestroyed) return;
        if (rb.Body is { } known)
        {
            known.SetSimulated(true);
            return;
        }
        var (velocity, spin) = (rb.Velocity, rb.AngularVelocity); // as set before the body existed
        var link = BodyFor(rb.SceneObject);
        link.PullTransform();
        link.Rigidbody = rb;
        rb.Body = link;
        link.ApplySettings();
        link.Velocity = velocity;
        link.AngularVelocity = spin;
        link.SetSimulated(true);
    });

    internal void Detach(Rigidbody2D rb) => Apply(() =>
    {
        if (rb.Body is not { } link) return;
        rb.Body = null;
        link.Rigidbody = null;
        link.SetSimulated(true);
        link.ApplySettings(); // the colliders that stay become static
        Release(link);
    });

    /// <summary>
    /// Replaces a collider's fixtures after a change of shape, scale or trigger flag. A new fixture
    /// starts with the library's default friction and bounciness, so the collider's are set again.
    /// With <paramref name="keepContacts"/>, pairs that touch again in the next step report no end and begin.
    /// </summary>
    internal void RebuildFixtures(Collider2D c, bool keepContacts) => Apply(() =>
    {
        if (c.Body is not { } link) return;
        using (keepContacts ? Contacts.KeepingTouches() : default)
            link.RemoveFixtures(c);
        link.AddFixtures(c);
        AfterShapeChange(c);
    });

    /// <summary>New fixtures do not wake bodies asleep against them, and a loop's inside is hollow.</summary>
    private void AfterShapeChange(Collider2D c)
    {
        if (c.Body is not { } link || link.IsDynamic) return;
        WakeBodiesIn(link.Bounds(), link);
        LiftBodiesOutOf(c);
    }

    /// <summary>Friction and bounciness of the fixtures, and of the contacts they already have (the library mixes those once).</summary>
    internal void ApplyMaterial(Collider2D c) => Apply(() =>
    {
        foreach (var f in c.Fixtures)
        {
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
        }
        if (c.Body is not { } link) return;
        for (var edge = link.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag != c && contact.FixtureB.Tag != c) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
        }
    });
}
