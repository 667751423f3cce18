using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The seat's avatar: walking, jumping, facing, shooting, and the turn button of the frame step.
public sealed partial class CowBoy
{
    public static readonly Vector3 RightOffset = new(1.3f, 1.53f, 0), LeftOffset = new(-1.3f, 1.53f, 0);
    public const string IsMove = "IsMove", IsShot = "IsShot";

    /// <summary>The avatar's animator.</summary>
    public Animator? Animator => anim as Animator;

    /// <summary>The avatar's picture.</summary>
    public SpriteRenderer? SpriteRenderer => sprite?.GetComponent<SpriteRenderer>();

    /// <summary>Facing left: the picture is mirrored.</summary>
    public bool IsMirrored => SpriteRenderer?.FlipX ?? false;

    public Health? Health => GetComponent<Health>();

    /// <summary>Whether the avatar is dead now; a dead avatar reads no input, whatever else clears <see cref="DisableInputs"/>.</summary>
    public bool IsDead => Health is { IsDead: true } || Health is { health: <= 0 };

    private CameraFollow2D? Follow => playerCam?.GetComponent<CameraFollow2D>();

    private bool GetBool(string name) => Animator?.GetBool(name) ?? false;

    private void SetBool(string name, bool value) => Animator?.SetBool(name, value);

    /// <summary>
    /// The owner's copy's body falls, jumps and lands; the other copies are placed by the stream,
    /// so their bodies are moved by their positions and only touched (a shot), never pushed against.
    /// </summary>
    private void SetUpAvatarBody()
    {
        if (GetComponent<Rigidbody2D>() is not { } body) return;
        if (IsMine)
        {
            body.BodyType = BodyType2D.Dynamic;
            body.GravityScale = 1;
        }
        else
        {
            body.BodyType = BodyType2D.Kinematic;
            if (GetComponent<BoxCollider2D>() is { } box) box.IsTrigger = true;
        }
    }

    partial void AvatarCreated()
    {
        SetUpAvatarBody();
        if (IsMine && Follow is { } follow)
        {
            follow.target = SceneObject;
            follow.offset = RightOffset;
        }
        GetComponent<AvatarLabel>()?.Build(PlayerName);
        if (GetComponent<Health>() is { } health && GetComponent<AvatarLabel>() is { } label)
        {
            health.playerCanvas = label.Plate;
            health.fillImage = label.Bar;
        }
        // The chat bubble stays over the seat's name plate on the felt, where players look.
    }

    partial void AvatarInput()
    {
        // Keys belong to a text field while it has the focus; a dead avatar stays still whatever
        // cleared the flag (the chat's focus change, say).
        if (!IsDead && !Device.Ui.KeyboardCaptured) checkInputs();
        if (Cardgame.GameManager.instance is { } table && Net.InRoom && Net.PlayerList.Length == TableConstants.Seats) ChangeButton();
    }

    /// <summary>The owner's input step of one frame.</summary>
    public void checkInputs()
    {
        var input = Device.Input;
        if (AllowMoving)
        {
            var v = WalkDirection(input);
            if (v != Vector3.Zero) Transform.Position += v * MoveSpeed * Device.Time.DeltaTime;
        }
        if (input.GetKeyDown(Key.RightControl) && !GetBool(IsMove)) shot();
        else if (input.GetKeyUp(Key.RightControl)) shotUp();
        if (input.GetKeyDown(Key.Space) && IsGrounded) Jump();
        if (input.GetKey(Key.D) || input.GetKey(Key.A)) SetBool(IsMove, true);
        if (input.GetKeyDown(Key.D) && !GetBool(IsShot)) FaceRight();
        else if (input.GetKeyUp(Key.D)) SetBool(IsMove, false);
        if (input.GetKeyDown(Key.A) && !GetBool(IsShot)) FaceLeft();
        else if (input.GetKeyUp(Key.A)) SetBool(IsMove, false);
    }

    /// <summary>
    /// Where the avatar walks this frame: on a desktop (<see cref="EnableEditorInput"/>) D and A
    /// are the horizontal axis; the on-screen buttons' direction otherwise and whenever neither
    /// key is held.
    /// </summary>
    private Vector3 WalkDirection(InputState input)
    {
        if (EnableEditorInput)
        {
            int axis = (input.GetKey(Key.D) ? 1 : 0) - (input.GetKey(Key.A) ? 1 : 0);
            if (axis != 0) return new Vector3(axis, 0, 0);
        }
        return Mobilemovement;
    }

    private void FaceRight()
    {
        if (Follow is { } follow) follow.offset = RightOffset;
        if (IsMirrored || !_facingSent) SendFacing(nameof(FlipSprite_Right));
    }

    private void FaceLeft()
    {
        if (Follow is { } follow) follow.offset = LeftOffset;
        if (!IsMirrored || !_facingSent) SendFacing(nameof(FlipSprite_Left));
    }

    private bool _facingSent;

    // A turn is sent when the facing changes; the room keeps it, so a later arrival sees the latest.
    private void SendFacing(string message)
    {
        _facingSent = true;
        View?.Rpc(message, MessageTarget.AllKept);
    }

    // ----- on-screen buttons -----

    public void On_RightMove()
    {
        SetBool(IsMove, true);
        if (!GetBool(IsShot)) FaceRight();
        Mobilemovement = new Vector3(1, 0, 0);
    }

    public void On_LeftMove()
    {
        SetBool(IsMove, true);
        if (!GetBool(IsShot)) FaceLeft();
        Mobilemovement = new Vector3(-1, 0, 0);
    }

    public void On_PointerExit()
    {
        SetBool(IsMove, false);
        Mobilemovement = Vector3.Zero;
    }

    // ----- jumping and landing -----

    /// <summary>
    /// The take-off speed is <see cref="jumpForce"/> over the body's mass, set once: the jump is an
    /// impulse, not a push scaled by the frame's length, so it reaches the same height at any frame rate.
    /// </summary>
    public void Jump()
    {
        if (!IsGrounded || rb is null) return;
        IsGrounded = false;
        rb.Velocity = new Vector2(rb.Velocity.X, 0);
        rb.AddForce(new Vector2(0, jumpForce), ForceMode2D.Impulse);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (!contact.OtherObject.CompareTag(AvatarArena.GroundTag)) return;
        IsGrounded = true;
        if (rb is null) return;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0;
    }

    protected override void OnContactEnd(Contact2D contact)
    {
        if (contact.OtherObject.CompareTag(AvatarArena.GroundTag)) IsGrounded = false;
    }

    // ----- facing -----

    [TableMessage(Sender = MessageSender.Owner)]
    public void FlipSprite_Right()
    {
        if (SpriteRenderer is { } sr) sr.FlipX = false;
    }

    [TableMessage(Sender = MessageSender.Owner)]
    public void FlipSprite_Left()
    {
        if (SpriteRenderer is { } sr) sr.FlipX = true;
    }

    // ----- shooting -----

    private double _lastShotAt = double.NegativeInfinity;

    /// <summary>A shot from the side the avatar faces; none while walking. The avatar holds still until the shot is released.</summary>
    public void shot()
    {
        if (GetBool(IsMove)) return;
        // One shot per interval: the referee counts no faster hits from one avatar.
        double now = Device.Time.TimeAsDouble;
        if (now - _lastShotAt < global::Bhabhi.Rules.Avatar.AvatarRules.ShotInterval) return;
        _lastShotAt = now;
        if (BulletePrefab is null)
        {
            Log.Error("The bullet template is not set.");
            return;
        }
        bool left = IsMirrored;
        var point = (left ? BulleteSpawnPointleft : BulleteSpawnPointRight)?.Transform.Position ?? Transform.Position;
        var bullet = Net.Instantiate(BulletePrefab.Name, new Vector3(point.X, point.Y, 0), Vector3.Zero);
        if (bullet?.GetComponent<Bullete>() is { } b)
        {
            b.localPlayerObj = SceneObject;
            if (left) b.View?.Rpc(nameof(Bullete.ChangeDirection), MessageTarget.AllKept);
        }
        SetBool(IsShot, true);
        AllowMoving = false;
    }

    public void shotUp()
    {
        SetBool(IsShot, false);
        AllowMoving = true;
    }

    // ----- the turn button -----

    /// <summary>Shows the table's send-turn button to the player whose seat may play, and to nobody else.</summary>
    public void ChangeButton()
    {
        if (Cardgame.GameManager.instance is not { } table) return;
        // The bidding panel belongs to the family that bids, which shows and hides it itself.
        table._buttonToSendTurn?.SetActive(_isCurrentPlayingCard && IsMine);
    }

    /// <summary>For a control: the turn button's step on the owner's copy while its input runs, at a full table.</summary>
    public void ChangeTurnButtonHandler()
    {
        if (IsMine && !DisableInputs && Net.InRoom && Net.PlayerList.Length == TableConstants.Seats) ChangeButton();
    }
}
