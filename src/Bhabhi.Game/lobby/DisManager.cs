using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The lost-connection screen. Every frame it asks the device (not the networking service)
/// whether a network is reachable; when not, the panel shows with the reconnect button in the
/// lobby or the menu button at the table, and the text for that place. Only a connection to the
/// master server hides it again. It survives scene loads, and there is one per device: the copy a
/// reloaded lobby builds removes itself. While the panel is shown it owns the lost-connection
/// display: the lobby's own "Cannot reach the server" line is kept hidden.
/// </summary>
public sealed class DisManager : NetworkComponent
{
    public const string LobbyText = "Lost connection to Server, please try to reconnect";
    public const string TableText = "Lost connection to Server, please try to reconnect in the main menu";

    private static readonly PersistentSingleton<DisManager> _instance = new();

    public static DisManager? Instance => _instance.Instance;

    public SceneObject? DisUi;
    public Button? ReconnectButton;
    public Button? MenuButton;
    public Text? StatusText;

    public bool Shown => DisUi is { ActiveSelf: true };

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) return;
        Hide();
    }

    protected override void OnFrame()
    {
        if (Device.Reachability.IsReachable)
        {
            if (Shown) QuietLobbyLine();
            return;
        }
        DisUi?.SetActive(true);
        bool atTable = Device.Scenes.ActiveIndex == GameScenes.TableIndex;
        // One button for the place the player is in: the other one does not work there.
        ReconnectButton?.SceneObject.SetActive(!atTable);
        MenuButton?.SceneObject.SetActive(atTable);
        if (StatusText is not null) StatusText.Value = atTable ? TableText : LobbyText;
        QuietLobbyLine();
    }

    public override void OnConnectedToMaster()
    {
        if (Shown) Hide();
    }

    /// <summary>The reconnect button: connect with the stored settings (an already connected client hides the panel at once).</summary>
    public void OnClick_TryConnect()
    {
        var client = Net.Client;
        if (client.State == ClientState.Disconnected) client.ConnectUsingSettings();
        else if (client.State is ClientState.ConnectedToMaster or ClientState.InLobby) OnConnectedToMaster();
    }

    /// <summary>The menu button: back to the lobby (a seat at a game under way is kept, to be taken back once connected).</summary>
    public void OnClick_Menu()
    {
        if (Cardgame.GameManager.instance is { IsDestroyed: false } table && Device.Scenes.ActiveIndex == GameScenes.TableIndex) table.LeaveToReconnect();
        else if (!Device.Scenes.LoadPending) Device.Scenes.LoadScene(GameScenes.LobbyIndex);
    }

    private void Hide()
    {
        MenuButton?.SceneObject.SetActive(false);
        ReconnectButton?.SceneObject.SetActive(false);
        DisUi?.SetActive(false);
    }

    /// <summary>The lobby's "Cannot reach the server" line stays quiet while this panel speaks.</summary>
    private static void QuietLobbyLine()
    {
        if (SceneObject.FindObjectOfType<MenuManager>() is { ConnectingScreen: { ActiveSelf: true } line }) line.SetActive(false);
    }
}
