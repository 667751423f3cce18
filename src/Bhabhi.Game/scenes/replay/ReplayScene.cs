using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Replays;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// The replay viewer's scene: the table of the replay on the left (see <see cref="ReplayPicture"/>),
/// on the right the controls, where the replay stands and the list of its moves. A replay that
/// cannot be played (cut short, of another version, changed, or not following its own rules) shows
/// only why, and the way back; nothing of its table is drawn.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    /// <summary>The title of the panel of a replay that cannot be played.</summary>
    public const string CannotPlay = "This replay cannot be played";

    private static readonly DeviceLocal<(string? Path, byte[]? Bytes)> Pending = new(() => (null, null));

    /// <summary>Opens the replay saved at <paramref name="path"/> in the viewer (the scene loads at the end of the frame).</summary>
    public static void Open(string path)
    {
        Pending.Value = (path, null);
        Device.Current.Scenes.LoadScene(Name);
    }

    /// <summary>Opens the replay in <paramref name="bytes"/> (a download) in the viewer.</summary>
    public static void Open(byte[] bytes)
    {
        Pending.Value = (null, bytes);
        Device.Current.Scenes.LoadScene(Name);
    }

    public static void BackToLobby() => Device.Current.Scenes.LoadScene(Bhabhi.Game.Table.TableConstants.LobbySceneIndex);

    /// <summary>The replay asked for, played through; null with the reason when it cannot be played.</summary>
    private static ReplayPlayer? Load(out string? problem)
    {
        var (path, bytes) = Pending.Value;
        if (path is not null)
        {
            var file = ReplayLibrary.Read(path, out problem);
            return file is null ? null : ReplayPlayer.Open(file, out problem);
        }
        if (bytes is not null) return ReplayPlayer.Open(bytes, out problem);
        problem = "no replay was chosen";
        return null;
    }

    public static void Build(Device device, Scene scene)
    {
        Bhabhi.Game.Platform.Ads.Advertising.Current.HideBanner(); // the lobby's banner would cover the title and the way back
        var canvas = Ui.Canvas("ReplayCanvas");
        canvas.ShrinkToFit = true;
        Ui.Panel(canvas, "Backdrop", Vector2.Zero, Vector2.One, TableArt.Backdrop, 0).RaycastTarget = false;
        var player = Load(out var problem);
        if (player is null)
        {
            Log.Warn($"The replay cannot be played: {problem}.");
            CannotPlayPanel(canvas, problem ?? "");
            return;
        }
        var file = player.File;
        Log.Info($"Replay of a {file.Family} match in room '{file.Room}': {file.Moves.Count} moves.");
        string family = Bhabhi.Game.Table.TableFamilies.DisplayName(file.Family) + (file.Rule is { } rule ? $" ({rule})" : "");
        Ui.Text(canvas, "Title", $"Replay \u00b7 {family} \u00b7 {file.Room} \u00b7 {file.Finished.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture)}",
                UiTheme.TextSize, TableArt.Gold, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(860, 44), new Vector2(20, -8));
        Ui.Button(canvas, "LobbyButton", "Lobby", BackToLobby, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(120, 44), new Vector2(-14, -8));

        var area = Ui.Object(canvas, "TableArea").Anchors(Vector2.Zero, new Vector2(0.7f, 0.92f));
        var picture = ReplayPicture.Build(area);

        var panel = Ui.Panel(canvas, "ControlPanel", new Vector2(0.705f, 0.012f), new Vector2(0.992f, 0.905f), UiTheme.PanelColor);
        var viewer = new SceneObject("ReplayViewer").AddComponent<ReplayViewer>();
        var controls = ReplayControls.Build(panel, viewer);
        var listArea = Ui.Object(panel, "MoveListArea");
        listArea.Stretch(10, 10, 10, 146);
        var moves = ReplayMoveList.Build(listArea, file, position =>
        {
            viewer.Pause();
            viewer.JumpTo(position);
        });
        moves.Scroll.Rect().Stretch(0);
        viewer.Attach(player, picture, moves, controls);
        viewer.Play();
    }

    /// <summary>What a player reads of a replay that cannot be played: why, and the way back.</summary>
    private static void CannotPlayPanel(Canvas canvas, string problem)
    {
        var card = Ui.Panel(canvas, "CannotPlay", new Vector2(0.25f, 0.35f), new Vector2(0.75f, 0.65f));
        Ui.Text(card, "Title", CannotPlay, UiTheme.TitleSize * 0.8f, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(600, 48), new Vector2(0, -20));
        var why = Ui.Text(card, "Reason", char.ToUpperInvariant(problem.FirstOrDefault(' ')) + problem[Math.Min(1, problem.Length)..] + ".", UiTheme.SmallTextSize, UiTheme.TextColor)
            .At(new Vector2(0.5f, 0.5f), new Vector2(580, 60), new Vector2(0, 4));
        why.AutoSize = true;
        why.MinFontSize = 12;
        Ui.Button(card, "LobbyButton", "Back to the lobby", BackToLobby, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(240, 46), new Vector2(0, 20));
    }
}
