namespace Quorrel.Game.State;

/// <summary>Places where a screen may ask for an ad.</summary>
public enum AdLocation
{
    GameStart = 0,
    GameOver = 1,
    LevelComplete = 2,
    Pause = 3,
    FriendsWindow = 4,
    GameFinishWindow = 5,
    StoreWindow = 6,
    GamePropertiesWindow = 7,
    LeaderboardsWindow = 8,
}
