using Velkars.Engine.Core;

namespace Velkars.Debug.InGame;

/// <summary>Keeps its object across scene loads from the moment it wakes.</summary>
public class TestKeepAcrossScenes : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
