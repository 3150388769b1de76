using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>The size settings of a battle scene, read by the flight and bot code.</summary>
public class SceneBehaviour : Behaviour
{
    public float SceneHeightError = 120f;
    public Vector3 SceneSizes = new(1000f, 200f, 1000f);

    public float GetSceneHeightError() => SceneHeightError;

    public Vector3 GetSceneSizes() => SceneSizes;
}
