using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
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
    public static readonly Vector3 Position = new(1.2f, 1.2f, 0);

    /// <summary>The jump's impulse for a body of mass 1: a take-off at 5.5 units/s, about 1.5 units high.</summary>
    public const float JumpForce = 5.5f;

    public static Template Create(Template bullet) => new(Name, _ => Build(bullet));

    private static SceneObject Build(Template bullet)
    {
        var root = new SceneObject(Name) { Tag = "Player" };
        root.Transform.Position = Position;
        root.AddComponent<NetworkView>();

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic; // the owner's copy makes it fall and jump (CowBoy)
        body.FreezeRotation = true;
        body.Mass = 1;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 1.45f);
        box.Friction = 0;

        var avatar = SceneObject.CreateChild(root.Transform, "Avatar");
        var picture = avatar.AddComponent<SpriteRenderer>();
        picture.Sprite = TableArt.Avatar;
        picture.SortingOrder = 3;
        var animator = avatar.AddComponent<Animator>();
        animator.Target = picture;

        var camera = SceneObject.CreateChild(root.Transform, "PlayerCamera", new Vector3(0, 0, -10));
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Bhabhi.Game.Scenes.Table.Avatar.AvatarArt.Sky;
        cam.Depth = 1;
        camera.AddComponent<CameraFollow2D>();
        camera.AddComponent<StripCamera>();
        camera.SetActive(false);

        var right = SceneObject.CreateChild(root.Transform, "BulleteSpawnPointRight", new Vector3(0.55f, -0.06f, 0));
        var left = SceneObject.CreateChild(root.Transform, "BulleteSpawnPointleft", new Vector3(-0.55f, -0.06f, 0));

        var label = SceneObject.CreateChild(root.Transform, "PlayerName", new Vector3(0, 1.0f, 0));
        label.AddComponent<RectTransform>().SetSize(160, 30);
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAlign.MiddleCenter;

        var seat = root.AddComponent<CowBoy>();
        seat.PlayerName = text;
        seat.playerCam = camera;
        seat.sprite = avatar;
        seat.anim = animator;
        seat.jumpForce = JumpForce;
        seat.EnableEditorInput = true; // a desktop: D and A walk
        seat.BulletePrefab = bullet;
        seat.BulleteSpawnPointRight = right;
        seat.BulleteSpawnPointleft = left;

        root.AddComponent<AvatarStream>();
        root.AddComponent<AvatarLabel>();
        var hurt = root.AddComponent<HurtEffect>();
        hurt.sr = picture;
        var health = root.AddComponent<Health>();
        health.rb = body;
        health.sr = picture;
        health.collider = box;
        health.playerScript = seat;

        var chat = root.AddComponent<Bhabhi.Game.Lobby.ChatManager>();
        chat.player = seat;
        chat.BubblePrefab = ChatBubble.Template();
        return root;
    }
}
