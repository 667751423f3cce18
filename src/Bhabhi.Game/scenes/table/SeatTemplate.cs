using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The seat object template, created over the network by its name: the seat object with its
/// network view, the avatar's picture and 2D body, its own camera (shown on the owner's device
/// only) and the name text above the avatar.
/// </summary>
public static class SeatTemplate
{
    public const string Name = "CowBoy";

    /// <summary>Where the template puts its avatar; the spawn spreads avatars along x from this.</summary>
    public static readonly Vector3 Position = new(1.2f, 0, 0);

    public static Template Create() => new(Name, _ => Build());

    private static SceneObject Build()
    {
        var root = new SceneObject(Name) { Tag = "Player" };
        root.Transform.Position = Position;
        root.AddComponent<NetworkView>();

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic; // walking and jumping arrive with the avatar's movement
        body.FreezeRotation = true;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.4f);

        var avatar = SceneObject.CreateChild(root.Transform, "Avatar");
        avatar.AddComponent<SpriteRenderer>().Sprite = TableArt.Avatar;

        var camera = SceneObject.CreateChild(root.Transform, "PlayerCamera", new Vector3(0, 0, -10));
        camera.AddComponent<Camera>().BackgroundColor = TableArt.Backdrop;
        camera.SetActive(false);

        var label = SceneObject.CreateChild(root.Transform, "PlayerName", new Vector3(0, 1.0f, 0));
        label.AddComponent<RectTransform>().SetSize(160, 30);
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAlign.MiddleCenter;

        var seat = root.AddComponent<CowBoy>();
        seat.PlayerName = text;
        seat.playerCam = camera;
        seat.sprite = avatar;

        var chat = root.AddComponent<Bhabhi.Game.Lobby.ChatManager>();
        chat.player = seat;
        chat.BubblePrefab = ChatBubble.Template();
        return root;
    }
}
