/*
 * Moves a figure between two X limits, one step per frame, and takes its height from the hills. A
 * pause counts down before the next step, and the IsMove flag it sets drives the animator's change
 * between standing and walking.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>Walks its object back and forth along the hills, pausing at each end, facing the way it goes.</summary>
internal sealed class Walker : Component
{
    private float _pause;

    public Hills? Ground { get; set; }
    public float MinX { get; set; } = -2;
    public float MaxX { get; set; } = 2;
    public float Speed { get; set; } = 1.4f;
    public float FeetBelowCentre { get; set; } = 0.6f;

    /// <summary>+1 walking right, -1 left.</summary>
    public float Heading { get; private set; } = 1;

    protected override void OnFrame()
    {
        if (Ground is null) return;
        var anim = GetComponent<Animator>();
        var sprite = GetComponent<SpriteRenderer>();
        float dt = Device.Time.DeltaTime;
        var p = Transform.Position;

        if (_pause > 0)
        {
            _pause -= dt;
            anim?.SetBool("IsMove", false);
        }
        else
        {
            float x = p.X + Heading * Speed * dt;
            if (x > MaxX || x < MinX)
            {
                // Pulling x back to the limit keeps the next step from counting as outside and
                // turning again. MinX must not exceed MaxX, or Math.Clamp throws.
                x = Math.Clamp(x, MinX, MaxX);
                Heading = -Heading;
                _pause = 1.2f;
            }
            p.X = x;
            anim?.SetBool("IsMove", true);
        }
        if (sprite is not null) sprite.FlipX = Heading < 0;
        Transform.Position = new Vector3(p.X, Ground.HeightAt(p.X) + FeetBelowCentre, p.Z);
    }
}
