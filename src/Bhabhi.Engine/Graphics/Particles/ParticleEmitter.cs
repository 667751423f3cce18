using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>One particle in the air (world units, seconds).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Vector2 ExtraVelocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A simple particle effect in world space: while emitting, <see cref="RateOverTime"/> particles a
/// second are born around the object (never more than <see cref="MaxParticles"/> alive), fly off
/// at <see cref="StartSpeed"/> within <see cref="SpreadAngle"/> of <see cref="Direction"/>, fall
/// with <see cref="Gravity"/>, drift with <see cref="VelocityOverLifetime"/> and vanish after their
/// lifetime. Simulated once per frame with the frame time; drawn as discs, or as a sprite.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private readonly List<Particle> _particles = new();
    private Random _random = new();
    private double _toEmit;
    private float _playTime;

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = 2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, the colour a particle fades to by the end of its life.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>The middle of the directions particles start in (world units, y up).</summary>
    public Vector2 Direction { get; set; } = new Vector2(0, 1);

    /// <summary>Full width in degrees of the cone of start directions; 360 for every direction.</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Size of the box around the object where particles are born (zero: at the object).</summary>
    public Vector2 EmitArea { get; set; }

    /// <summary>Acceleration in world units per second squared (zero by default).</summary>
    public Vector2 Gravity { get; set; }

    public ParticleVelocity VelocityOverLifetime { get; set; } = new();

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Emission starts by itself when the object starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>When false, emission stops after <see cref="Duration"/> seconds of playing.</summary>
    public bool Loop { get; set; } = true;

    public float Duration { get; set; } = 5f;

    /// <summary>Drawn instead of a disc when set (tinted by the particle's colour).</summary>
    public Sprite? Sprite { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Makes the effect repeatable (tests, replays).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    public void Play()
    {
        if (!IsEmitting) _playTime = 0;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; living particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        _toEmit = 0;
        if (clear) Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Births <paramref name="count"/> particles at once (within the limit).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(Born());
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame() => Simulate(Device.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="seconds"/>: ages and moves particles, then births new ones.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime - 1e-5f) // summed frame times fall a hair short of a whole lifetime
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * seconds;
            p.Position += (p.Velocity + p.ExtraVelocity) * seconds;
            _particles[i] = p;
        }

        if (!IsEmitting) return;
        _playTime += seconds;
        if (!Loop && _playTime >= Duration)
        {
            IsEmitting = false;
            return;
        }
        _toEmit += RateOverTime * seconds;
        int births = (int)_toEmit;
        _toEmit -= births;
        int room = Math.Max(0, MaxParticles - _particles.Count);
        Emit(Math.Min(births, room));
    }

    private Particle Born()
    {
        var at = Transform.Position;
        var offset = new Vector2((float)(_random.NextDouble() - 0.5) * EmitArea.X, (float)(_random.NextDouble() - 0.5) * EmitArea.Y);
        var dir = Direction == Vector2.Zero ? new Vector2(0, 1) : Vector2.Normalize(Direction);
        float turn = (float)(_random.NextDouble() - 0.5) * SpreadAngle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        dir = new Vector2(dir.X * cos - dir.Y * sin, dir.X * sin + dir.Y * cos);
        return new Particle
        {
            Position = new Vector2(at.X, at.Y) + offset,
            Velocity = dir * StartSpeed.Pick(_random),
            ExtraVelocity = VelocityOverLifetime.Pick(_random),
            Lifetime = Math.Max(1e-3f, Lifetime.Pick(_random)),
            Size = StartSize.Pick(_random),
            Color = StartColor,
        };
    }

    protected internal override void Draw(in WorldView view, DrawList list)
    {
        var (min, max) = view.WorldArea;
        foreach (var p in _particles)
        {
            float r = p.Size / 2;
            if (p.Position.X + r < min.X || p.Position.X - r > max.X || p.Position.Y + r < min.Y || p.Position.Y - r > max.Y) continue;
            var color = EndColor is { } end ? Color.Lerp(p.Color, end, p.Age / p.Lifetime) : p.Color;
            if (color.A <= 0) continue;
            var at = view.ToScreen(p.Position);
            float px = p.Size * view.PixelsPerUnit;
            if (Sprite is { } s)
                list.Add(new DrawTexture(s.Texture, s.Source, new RectF(at.X - px / 2, at.Y - px / 2, px, px), color));
            else
                list.Add(new DrawCircle(at, Math.Max(0.5f, px / 2), color));
        }
    }
}
