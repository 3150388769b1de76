namespace Velkars.Menu;

/// <summary>The screens of the main menu; the names double as analytics screen names.</summary>
public enum UserInterfaceState
{
    Nothing = 0,
    MainMenu = 1,
    PlayGame = 2,
    Settings = 3,
    DailyRewards = 4,
    CustomGames = 5,
    Packages = 6,
    PremiumMenu = 7,
    PlayerInfo = 8,
    RoundStats = 9,
    Battle = 10,
    Loading = 11,
    Training = 12,
    Upgrades = 13,
    Leagues = 14,
}
