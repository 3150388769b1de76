using Velkars.Engine.Core;

namespace Velkars.Debug.InGame;

/// <summary>
/// The base of the tests placed on scene objects: a test checks the live objects of its scene when
/// <see cref="RunTests"/> is called and reports each check as one coloured log line, green for a pass and red for a
/// failure, starting with the test object's name. A test never throws and never stops the game.
/// </summary>
public abstract class SceneObjectTestBase : Behaviour
{
    public const string FailedOpen = "<color=red>";
    public const string CompletedOpen = "<color=green>";
    public const string Close = "</color>";
    public const string DefaultCompletedText = "Test Completed";

    public abstract void RunTests();

    /// <summary>Writes the red line: name + ":" + message.</summary>
    public void TestFailed(string? message) => Log.Info(FailedOpen + Name + ":" + message + Close);

    /// <summary>Writes the green line: name + ":" + message, or "Test Completed" for none.</summary>
    public void TestCompleted(string? message = null) =>
        Log.Info(CompletedOpen + Name + ":" + (string.IsNullOrEmpty(message) ? DefaultCompletedText : message) + Close);
}
