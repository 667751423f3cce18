namespace Bhabhi.Network;

/// <summary>Why the service refused a request; travels on the wire as its number.</summary>
public enum ErrorCode
{
    Ok = 0,
    RoomFull = 1,
    RoomExists = 2,
    NoSuchRoom = 3,
    RoomClosed = 4,
    NickNameTaken = 5,
    InvalidName = 6,
    InvalidOptions = 7,
    ServerFull = 8,
    TooManyRooms = 9,
    MessageTooLarge = 10,
    RateExceeded = 11,
    MalformedMessage = 12,
    ProtocolMismatch = 13,
    NotInRoom = 14,
    AlreadyInRoom = 15,
    NotAllowed = 16,
    KeptLogFull = 17,
    PropertyCheckFailed = 18,
    NotConnected = 19,
    InvalidOperation = 20,
    /// <summary>A player's (or a room's) properties would exceed their byte limit.</summary>
    PropertiesTooLarge = 21,
    /// <summary>A request got no answer in time (the client decides this; it never travels).</summary>
    TimedOut = 22,
    /// <summary>A cluster's room directory could not say in time whether the name is taken (a node is dying or the cluster is reforming); try again.</summary>
    DirectoryUnavailable = 23,
    /// <summary>The seat asked for back is not kept any more (the grace time is over, the game ended, or the token is not that seat's).</summary>
    SeatGone = 24,
    /// <summary>The room has as many watchers as the server lets a room have.</summary>
    TooManyWatchers = 25,
    /// <summary>The request needs a free seat, and the room has none to give (full, or its cards are dealt).</summary>
    NoFreeSeat = 26,
}

/// <summary>Why a connection ended (or never started).</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>The game asked to disconnect.</summary>
    DisconnectByClientLogic,
    /// <summary>The server could not be reached.</summary>
    ExceptionOnConnect,
    /// <summary>The server went silent for longer than the keep-alive time-out.</summary>
    ServerTimeout,
    /// <summary>The connection broke.</summary>
    ConnectionLost,
    /// <summary>The server closed the connection (shutdown, or it dropped this client).</summary>
    DisconnectByServer,
    /// <summary>The server refused the connection: it holds its maximum number of connections.</summary>
    ServerFull,
    /// <summary>Client and server speak different protocol versions.</summary>
    ProtocolMismatch,
}
