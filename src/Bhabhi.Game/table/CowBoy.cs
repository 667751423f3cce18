using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Table;

/// <summary>
/// The seat object: one per player at the table, with one copy on every device. The owner's copy
/// is "mine". It carries the seat's hand and turn state and the seat's avatar, and every table
/// message travels through its network view and runs on the copies of the same seat. This file
/// holds the fields, the creation, frame and destroy steps and the seat numbers; the hand, the
/// messages and each rule family's messages have files of their own.
/// </summary>
public sealed partial class CowBoy : NetworkComponent
{
    public static readonly Color MineColour = new(0.2f, 0.85f, 0.3f);
    public static readonly Color OthersColour = new(0.9f, 0.2f, 0.2f);

    // ----- the card table -----

    /// <summary>The owner's nick name above the avatar; also the key that finds this seat object.</summary>
    public Text? PlayerName;

    /// <summary>On the owner's copy: the owner's nick name.</summary>
    public string MyName = "";

    /// <summary>The seat's own camera, used on the owner's device only.</summary>
    public SceneObject? playerCam;

    /// <summary>This copy's snapshot of the room's player list; seat numbers are indexes into it.</summary>
    public List<NetPlayer> _playersInsideRoom = new();

    /// <summary>The hand as loaded (plus cards taken since); while empty, the hand loads every frame.</summary>
    public List<int> _playerCardsInsideRoom = new();

    /// <summary>The cards the seat still holds.</summary>
    public List<int> _playerCardsInsideRoomCurrent = new();

    public bool _isCurrentPlayingCard;

    /// <summary>The turn pointer into the table's play order; every seat holds the same value.</summary>
    public int _card;

    public int _currentCardPlayed = -1;
    public int _firstPlayerID = -1;
    public int _bidValue = -1;
    public int _winsCount;
    public int _cardNumberOfCards;
    public string _nameOfPlayerOfCards = "";
    public float _heightOfCards, _weightOfCards;
    public string MyNameTest = "";

    // ----- the avatar -----

    public float MoveSpeed = 5;
    public bool AllowMoving = true;
    public bool IsGrounded;
    public bool DisableInputs;
    public float jumpForce;
    public bool EnableEditorInput;
    public Vector3 Mobilemovement = Vector3.Zero;
    public Rigidbody2D? rb;

    /// <summary>The avatar's picture.</summary>
    public SceneObject? sprite;

    /// <summary>The avatar's animator; it comes with the avatar's movement.</summary>
    public Component? anim;

    public Template? BulletePrefab;
    public SceneObject? BulleteSpawnPointRight, BulleteSpawnPointleft;

    private static GameManager? Table => GameManager.instance;

    /// <summary>Whether this copy is the owner's.</summary>
    public bool IsMine => View?.IsMine ?? false;

    /// <summary>The nick name shown above the avatar.</summary>
    public string DisplayedName => PlayerName?.Value ?? "";

    /// <summary>The owner's nick name as the room knows it (on the owner's copy, the local nick name).</summary>
    public string OwnerName => View?.Owner?.NickName ?? "";

    // ----- life cycle -----

    protected override void OnCreate()
    {
        var table = Table;
        // The room's players as this device knows them now, as "ListOfPlayers" takes them: a copy
        // knows its seat number from the moment it exists. That message is the owner's next one, but
        // the server may relay another player's turn messages through this seat before it (it
        // handles each connection on its own), and a copy without the list would ignore them.
        _playersInsideRoom.Clear();
        _playersInsideRoom.AddRange(Net.PlayerList);
        if (IsMine)
        {
            if (table is not null) table.LocalPlayer = SceneObject;
            if (playerCam is not null)
            {
                playerCam.SetActive(true);
                playerCam.Transform.SetParent(null, worldPositionStays: true);
            }
            ShowName(Net.NickName, MineColour);
            MyName = Net.NickName;
            // A seat taken back after a lost connection has said these already (the room kept them).
            if (View is { FromRoom: false } view)
            {
                view.Rpc(nameof(SetNameTest), MessageTarget.AllKept);
                view.Rpc(nameof(ListOfPlayers), MessageTarget.AllKept);
            }
        }
        else
        {
            if (table is not null)
            {
                table.OtherPlayer = SceneObject;
                table._otherPlayersHandler.Add(SceneObject);
            }
            ShowName(OwnerName, OthersColour);
        }
        AvatarCreated();
    }

    /// <summary>The avatar's body, camera and screen label; they come with the avatar.</summary>
    partial void AvatarCreated();

    private void ShowName(string name, Color colour)
    {
        if (PlayerName is null) return;
        PlayerName.Value = name;
        PlayerName.Color = colour;
    }

    protected override void OnStart() => rb = GetComponent<Rigidbody2D>();

    protected override void OnFrame()
    {
        if (IsMine && !DisableInputs) AvatarInput();
        ShowBidValue();
        Table?.Family.OnSeatFrame(this);
    }

    /// <summary>The avatar's own input and the play button; they come with the avatar's movement.</summary>
    partial void AvatarInput();

    protected override void OnDestroy()
    {
        if (playerCam is { IsDestroyed: false } cam && cam.Transform.Parent is null) SceneObject.Destroy(cam);
        Table?.SeatLeft(DisplayedName);
    }

    // ----- seat numbers -----

    /// <summary>The nick names of this copy's snapshot, in seat order.</summary>
    public IReadOnlyList<string> SeatNames => _playersInsideRoom.Select(p => p.NickName).ToList();

    /// <summary>The seat number of <paramref name="name"/> in this copy's snapshot; 0 when it is not there.</summary>
    public int GetIDOfControllingPlayer(string name) => Math.Max(0, SeatNames.ToList().IndexOf(name));

    /// <summary>On the owner's copy the local player's seat number; 0 on every other copy.</summary>
    public int GetIDOfControllingPlayer() => IsMine ? Math.Max(0, OwnerSeat) : 0;

    public bool GetMeIfControllingPlayer() => IsMine;

    /// <summary>
    /// The seat number of this copy's owner: as the referee seated the table once it is dealt (by
    /// the player's number, not a name read back from a widget), before that its place in the
    /// room's player list; -1 while unknown.
    /// </summary>
    public int OwnerSeat
    {
        get
        {
            int actor = View?.OwnerActorNumber ?? 0;
            if (Table is { Core: not null } table) return table.SeatOfActor(actor);
            return _playersInsideRoom.FindIndex(p => p.ActorNumber == actor);
        }
    }

    /// <summary>The referee has seated the table: this copy's list of the room's players follows its seats.</summary>
    internal void TakeSeatNumbers(int[] seatActors)
    {
        var players = Net.PlayerList;
        var seated = seatActors.Select(a => players.FirstOrDefault(p => p.ActorNumber == a)).ToList();
        if (seated.Any(p => p is null)) return;
        _playersInsideRoom.Clear();
        _playersInsideRoom.AddRange(seated!);
    }

    public override string ToString() => $"CowBoy({DisplayedName})";
}
