using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// A bot's avatar: it stands a few seconds, strolls a little way, and stands again, turning back
/// before the walls. It shoots only when <see cref="BotPlayer.ShootsAvatars"/> asks, so a person
/// at a table of bots is not a target for three players who never miss a moment.
/// </summary>
public sealed class BotAvatar
{
    private readonly Random _random;
    private double _nextAt;
    private bool _walking, _aiming;

    public BotAvatar(int seed) => _random = new Random(seed);

    /// <summary>One frame of the bot's own avatar (nothing before its seat exists or while it is dead).</summary>
    public void Step(Device device, bool shoots)
    {
        if (GameManager.instance?.LocalSeat is not { IsDead: false } seat) return;
        double now = device.Time.TimeAsDouble;
        if (now < _nextAt) return;
        if (_aiming)
        {
            seat.shotUp();
            _aiming = false;
            _nextAt = now + 1 + _random.NextDouble() * 2;
            return;
        }
        if (_walking)
        {
            seat.On_PointerExit();
            _walking = false;
            _nextAt = now + 2 + _random.NextDouble() * 3;
            return;
        }
        if (shoots && _random.NextDouble() < 0.3)
        {
            seat.shot();
            _aiming = true;
            _nextAt = now + 0.25;
            return;
        }
        float x = seat.Transform.Position.X;
        bool right = x < -8 || (x <= 8 && _random.Next(2) == 0);
        if (right) seat.On_RightMove(); else seat.On_LeftMove();
        _walking = true;
        _nextAt = now + 0.4 + _random.NextDouble() * 0.8;
    }
}
