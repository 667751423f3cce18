using System.Numerics;

namespace Bhabhi.Game.Avatar;

/// <summary>One streamed state of an avatar: where it was and how fast it moved, at the owner's time.</summary>
public readonly record struct AvatarState(double Time, Vector2 Position, Vector2 Velocity);

/// <summary>
/// The last few streamed states of another player's avatar, and where to show it: a moment
/// <see cref="Delay"/> behind the newest state, between the two states around that moment, so the
/// avatar moves smoothly although states come only at the stream's rate. The owner's clock is
/// mapped to this device's by the smallest gap seen between sending and arrival over the recent
/// states, which leaves out the delays of states that came late.
/// </summary>
public sealed class StateBuffer
{
    /// <summary>States kept; at 10 states a second, 0.8 s.</summary>
    public const int Capacity = 8;

    private readonly AvatarState[] _states = new AvatarState[Capacity];
    private readonly double[] _gaps = new double[Capacity];
    private int _count, _newest = -1;

    /// <summary>How far behind the owner's latest state the avatar is shown, in seconds (two stream ticks at 10 a second).</summary>
    public double Delay { get; init; } = 0.2;

    /// <summary>Longest stretch past the newest state the avatar keeps moving at its last velocity.</summary>
    public double MaxExtrapolation { get; init; } = 0.1;

    public int Count => _count;

    public AvatarState? Newest => _count == 0 ? null : _states[_newest];

    /// <summary>Takes a state sent at the owner's <paramref name="state"/>.Time that arrived at this device's <paramref name="arrival"/>.</summary>
    public void Add(AvatarState state, double arrival)
    {
        if (_count > 0 && state.Time <= _states[_newest].Time) return; // late or repeated: the newer state stands
        _newest = (_newest + 1) % Capacity;
        _states[_newest] = state;
        _gaps[_newest] = arrival - state.Time;
        if (_count < Capacity) _count++;
    }

    /// <summary>Forgets every state (the avatar was moved at once: a respawn).</summary>
    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    private double ClockGap()
    {
        double gap = double.MaxValue;
        for (int i = 0; i < _count; i++) gap = Math.Min(gap, _gaps[(_newest - i + Capacity) % Capacity]);
        return gap;
    }

    /// <summary>Where the avatar is shown at this device's time <paramref name="now"/>; null before any state came.</summary>
    public Vector2? PositionAt(double now)
    {
        if (_count == 0) return null;
        double t = now - ClockGap() - Delay;
        var newest = _states[_newest];
        if (t >= newest.Time)
            return newest.Position + newest.Velocity * (float)Math.Min(t - newest.Time, MaxExtrapolation);
        for (int i = 1; i < _count; i++)
        {
            var older = _states[(_newest - i + Capacity) % Capacity];
            var newer = _states[(_newest - i + 1 + Capacity) % Capacity];
            if (t < older.Time) continue;
            double span = newer.Time - older.Time;
            float f = span <= 0 ? 1 : (float)((t - older.Time) / span);
            return Vector2.Lerp(older.Position, newer.Position, f);
        }
        return _states[(_newest - _count + 1 + Capacity) % Capacity].Position; // older than every state: the oldest
    }
}
