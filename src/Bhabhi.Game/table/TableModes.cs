namespace Cardgame;

/// <summary>What the table's cards are used for.</summary>
public enum GAMEMODES
{
    PLAYERID = 0,
    STATS = 1,
    DEFAULT = 2,
}

/// <summary>The statistic the duel compares.</summary>
public enum STATGAMEMODES
{
    HEIGHT = 0,
    WEIGHT = 1,
    DEFAULT = 2,
}

/// <summary>The state of a game, shared by the managers of both games.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Paused = 2,
    PreGameOver = 3,
    GameOver = 4,
    Halt = 5,
}
