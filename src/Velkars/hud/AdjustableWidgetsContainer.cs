using Velkars.Engine.Core;

namespace Velkars.Hud;

/// <summary>The editor of the battle HUD's layout, a persistent scene service; it holds no layout yet.</summary>
public class AdjustableWidgetsContainer : Behaviour
{
}

/// <summary>The world-marker system of a battle scene, found in the scene when asked for (absent outside battles).</summary>
public class WorldMarkerSceneManager : Behaviour
{
}
