namespace Velkars.Vehicles;

/// <summary>The nation an aircraft belongs to.</summary>
public enum NationType
{
    RUSSIAN = 0,
    AMERICAN = 1,
    GERMANY = 2,
    CHINA = 3,
    FRANCE = 4,
    VELICOBRITANY = 5,
    JAPAN = 6,
    INDIAN = 7,
    PAKISTAN = 8,
    ITALY = 9,
    SWEDEN = 10,
}
