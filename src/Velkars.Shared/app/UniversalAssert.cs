namespace Velkars.Shared.App;

/// <summary>Assertions that shared code may call; the client build accepts them without checking.</summary>
public static class UniversalAssert
{
    public static void IsTrue(bool condition)
    {
    }

    public static void IsTrue(bool condition, string message)
    {
    }

    public static void IsNotNull(object? value)
    {
    }

    public static void IsNotNull(object? value, string message)
    {
    }
}
