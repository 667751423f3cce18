using Bhabhi.Engine;
using Bhabhi.Rules;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// Plays a replay in the window: play and pause, one move forward or back, the start and the end,
/// a speed from 0.5x to 8x, and a jump to any move of the list. Every move shown is rebuilt from
/// the deal (the rules core plays a whole match in well under a millisecond), so stepping back
/// is the same as stepping forward to the move before. Keys: Space plays and pauses, Left and Right
/// step, Home and End go to the start and the end, Up and Down change the speed, Escape leaves.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly IReadOnlyList<float> Speeds = [0.5f, 1, 2, 4, 8];

    /// <summary>Seconds a move stays at 1x; a move that ends a trick, a bout or a game stays longer, so its end is seen.</summary>
    public const float MoveSeconds = 1.1f, EndSeconds = 2.2f;

    private float _waited;

    public ReplayPlayer Player { get; private set; } = null!;
    public ReplayPicture Picture { get; private set; } = null!;
    public ReplayMoveList Moves { get; private set; } = null!;
    public ReplayControls Controls { get; private set; } = null!;

    /// <summary>Moves shown: the table after the first <see cref="Position"/> moves (0: as dealt).</summary>
    public int Position { get; private set; }

    public bool Playing { get; private set; }

    public float Speed { get; private set; } = 1;

    /// <summary>What is drawn now.</summary>
    public ReplayFrame Frame { get; private set; } = null!;

    public bool AtEnd => Position >= Player.Count;

    internal void Attach(ReplayPlayer player, ReplayPicture picture, ReplayMoveList moves, ReplayControls controls)
    {
        Player = player;
        Picture = picture;
        Moves = moves;
        Controls = controls;
        Show();
    }

    public void Play()
    {
        if (AtEnd) JumpTo(0);
        Playing = true;
        _waited = 0;
        Controls.Refresh(this);
    }

    public void Pause()
    {
        Playing = false;
        Controls.Refresh(this);
    }

    public void TogglePlay()
    {
        if (Playing) Pause();
        else Play();
    }

    public void StepForward()
    {
        Pause();
        JumpTo(Position + 1);
    }

    public void StepBack()
    {
        Pause();
        JumpTo(Position - 1);
    }

    public void ToStart()
    {
        Pause();
        JumpTo(0);
    }

    public void ToEnd()
    {
        Pause();
        JumpTo(Player.Count);
    }

    /// <summary>Shows the table after the first <paramref name="position"/> moves (the move list's jump).</summary>
    public void JumpTo(int position)
    {
        Position = Math.Clamp(position, 0, Player.Count);
        _waited = 0;
        Show();
    }

    public void SetSpeed(float speed)
    {
        Speed = Speeds.Contains(speed) ? speed : 1;
        Controls.Refresh(this);
    }

    public void Faster() => SetSpeed(Speeds[Math.Min(Speeds.Count - 1, IndexOfSpeed() + 1)]);

    public void Slower() => SetSpeed(Speeds[Math.Max(0, IndexOfSpeed() - 1)]);

    private int IndexOfSpeed() => Math.Max(0, Speeds.ToList().IndexOf(Speed));

    private void Show()
    {
        Frame = ReplayFrame.At(Player, Position);
        Picture.Draw(Frame, Player.File.Players);
        Moves.Mark(Position);
        Controls.Refresh(this);
    }

    /// <summary>How long the frame shown stays while playing (at 1x).</summary>
    private float HoldSeconds() =>
        Frame.Result?.Events.Any(e => e is TrickTaken or TrickDiscarded or BoutDecided or GameClosed) == true ? EndSeconds : MoveSeconds;

    protected override void OnFrame()
    {
        if (Player is null) return;
        var input = Device.Input;
        if (!Device.Ui.KeyboardCaptured)
        {
            if (input.GetKeyDown(Key.Space)) TogglePlay();
            if (input.GetKeyDown(Key.Right)) StepForward();
            if (input.GetKeyDown(Key.Left)) StepBack();
            if (input.GetKeyDown(Key.Home)) ToStart();
            if (input.GetKeyDown(Key.End)) ToEnd();
            if (input.GetKeyDown(Key.Up)) Faster();
            if (input.GetKeyDown(Key.Down)) Slower();
            if (input.GetKeyDown(Key.Escape)) ReplayScene.BackToLobby();
        }
        if (!Playing) return;
        _waited += Device.Time.DeltaTime * Speed;
        if (_waited < HoldSeconds()) return;
        JumpTo(Position + 1);
        if (AtEnd) Pause();
    }
}
