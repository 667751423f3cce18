namespace Bhabhi.Network;

/// <summary>Where a network client stands.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected, outside the lobby and outside any room.</summary>
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}
