using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// The on-screen avatar controls: each forwards to the device's own avatar, found among the
/// objects tagged "Player" when the controls start (the table shows them only once the own seat
/// exists). Without an own avatar the controls reach nothing.
/// </summary>
public sealed class MobileInputScript : Component
{
    public SceneObject? localPlayer;

    private CowBoy? Avatar => localPlayer is { IsDestroyed: false } p ? p.GetComponent<CowBoy>() : null;

    protected override void OnStart() => FindLocalPlayer();

    public void FindLocalPlayer()
    {
        foreach (var obj in SceneObject.FindGameObjectsWithTag(AvatarArena.PlayerTag))
            if (obj.GetComponent<NetworkView>() is { IsMine: true })
            {
                localPlayer = obj;
                return;
            }
    }

    public void On_RightMove() => Avatar?.On_RightMove();
    public void On_LeftMove() => Avatar?.On_LeftMove();
    public void On_PointerExit() => Avatar?.On_PointerExit();

    public void Jump()
    {
        if (Avatar is { } a && !a.DisableInputs && !a.IsDead) a.Jump();
    }

    public void ShotPressed()
    {
        if (Avatar is { } a && !a.DisableInputs && !a.IsDead) a.shot();
    }

    public void ShotReleased() => Avatar?.shotUp();
}

/// <summary>
/// A button held down: <see cref="Down"/> when the press begins, <see cref="Up"/> when it ends
/// (released or the pointer left), for controls that act while held (walking) or on press and release (a shot).
/// </summary>
public sealed class HoldControl : Component
{
    public Action? Down, Up;
    private bool _held;

    protected override void OnFrame()
    {
        bool pressed = GetComponent<Button>() is { IsPressed: true, IsInteractable: true };
        if (pressed == _held) return;
        _held = pressed;
        (pressed ? Down : Up)?.Invoke();
    }

    protected override void OnDisable()
    {
        if (_held) Up?.Invoke();
        _held = false;
    }
}
