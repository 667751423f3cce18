using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.Avatar;

/// <summary>
/// The avatars' strip across the top of the table screen: the ground with its walls and far hills,
/// the overlay canvas for the avatars' plates, the kill feed, the respawn countdown and the
/// on-screen controls (shown once the own seat is taken). The table's canvas leaves the strip
/// uncovered; its top bar (ping, family, leave) stays over the strip's sky.
/// </summary>
public static class AvatarStrip
{
    public static void Build(Device device, SceneObject sceneCam, GameManager gm)
    {
        sceneCam.AddComponent<StripCamera>();
        sceneCam.GetComponent<Camera>()!.BackgroundColor = AvatarArt.Sky;
        BuildGround();

        var overlay = Ui.Canvas(AvatarLabel.OverlayName, sortOrder: 5);
        var feed = Ui.Column(overlay, "KillGotKilledFeedBox", spacing: 0).At(new Vector2(1, 1), new Vector2(360, 60), new Vector2(-14, -62));
        feed.ChildAlignment = TextAlign.UpperRight;
        gm.KillGotKilledFeedBox = feed.SceneObject;
        gm.KillGotKilledText = new Template("KillGotKilledText", _ =>
            Ui.Text(feed, "KillLine", "", 18, Color.White, TextAlign.MiddleRight).LayoutSize(preferredHeight: 22).SceneObject);

        var respawn = Ui.Panel(overlay, "RespawnUI", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f), 10)
            .At(new Vector2(0.5f, 1), new Vector2(220, 38), new Vector2(0, -6)); // over the top bar, clear of the avatars
        respawn.RaycastTarget = false;
        gm.spawnTimer = Ui.Text(respawn, "SpawnTimer", "", 22, TableArt.Gold);
        gm.respawnUI = respawn.SceneObject;
        respawn.SceneObject.SetActive(false);

        gm.MobileInput = Controls(overlay);
        gm.MobileInput.SetActive(false);
    }

    /// <summary>The ground the avatars stand on, its walls and the far hills.</summary>
    public static void BuildGround()
    {
        float width = AvatarArena.Right - AvatarArena.Left;
        var ground = new SceneObject("Ground") { Tag = AvatarArena.GroundTag };
        ground.Transform.Position = new Vector3(0, -0.3f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(width + 2, 0.6f);
        var tiles = ground.AddComponent<SpriteRenderer>();
        tiles.Sprite = AvatarArt.GroundTile;
        tiles.DrawMode = SpriteDrawMode.Tiled;
        tiles.Size = new Vector2(width + 200, 0.6f); // drawn past the walls, so a wide window sees ground to its edges
        tiles.SortingOrder = 1;

        var hills = new SceneObject("Hills");
        hills.Transform.Position = new Vector3(0, 0.9f, 0);
        var far = hills.AddComponent<SpriteRenderer>();
        far.Sprite = AvatarArt.Hills;
        far.DrawMode = SpriteDrawMode.Tiled;
        far.Size = new Vector2(width + 200, 2);
        far.SortingOrder = -1;

        foreach (float x in new[] { AvatarArena.Left - 0.5f, AvatarArena.Right + 0.5f })
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(x, 3, 0);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 8);
        }
    }

    /// <summary>The on-screen controls, at the strip's bottom right: walk left and right (held), jump, shoot (held).</summary>
    private static SceneObject Controls(Canvas overlay)
    {
        var row = Ui.Row(overlay, "MobileInput", spacing: 6).At(new Vector2(1, AvatarArena.StripBottom), new Vector2(262, 34), new Vector2(-12, 22));
        var input = row.SceneObject.AddComponent<MobileInputScript>();
        Hold(row, "Left", "<", 44, input.On_LeftMove, input.On_PointerExit);
        Hold(row, "Right", ">", 44, input.On_RightMove, input.On_PointerExit);
        Hold(row, "JumpButton", "Jump", 76, input.Jump, null);
        Hold(row, "ShotButton", "Shoot", 80, input.ShotPressed, input.ShotReleased);
        return row.SceneObject;
    }

    private static void Hold(HorizontalLayout row, string name, string label, float width, Action down, Action? up)
    {
        var button = Ui.Button(row, name, label, null, UiTheme.Secondary, UiTheme.SmallTextSize * 0.85f).LayoutSize(width, 34);
        button.Navigable = false;
        var hold = button.SceneObject.AddComponent<HoldControl>();
        hold.Down = down;
        hold.Up = up;
    }
}
