/*
 * Keeps the state of one objective and draws its marker. KR_Mission calls SetActive to start it;
 * Update then runs the subclass's MissionUpdate each frame until SetCompleted is called, and the
 * chain polls IsCompleted to begin the delay before the next objective. The base MissionUpdate is
 * empty, so a plain objective completes only when other code calls SetCompleted.
 */
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Platform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Velkars.Missions;

/// <summary>
/// An objective of a <see cref="KR_Mission"/>: it decides for itself when it is done. Starting it sends
/// "Activate" to its actors; while active it draws a green marker and its name where it lies on the screen.
/// </summary>
public class KR_MissionObjectiveBase : Behaviour
{
    public const float FreeDelay = 5f;
    public const string ActivateMessage = "Activate";

    public string ObjectiveName = "";
    public string ObjectiveDesc = "";
    public GameObject? Actor;
    public GameObject?[] ActivateActors = Array.Empty<GameObject?>();
    public Texture? DebugDrawTexture;
    public float delayTimer = 3;
    public bool isCompleted;
    public bool isActive;
    public bool freeOnComplete;
    public bool isVisualizate = true;
    public Vector2 _targetPosition;

    public virtual void MissionUpdate() { }

    public virtual GameObject? GetObjectiveLocation() => isActive ? GameObject : null;

    protected override void Update()
    {
        if (isActive && !isCompleted)
            MissionUpdate();
    }

    public void SetActive(bool state)
    {
        isActive = state;
        if (!state)
            return;
        foreach (GameObject? actor in ActivateActors)
            if (actor != null && actor.IsAlive)
                actor.SendMessage(ActivateMessage);
    }

    public void SetCompleted(bool state)
    {
        // Completion leaves isActive alone; KR_Mission clears it when it starts the delay, which
        // also ends the drawing in OnGUI.
        isCompleted = state;
        if (state && freeOnComplete)
        {
            Log.Info("SetCompleted 1!");
            Free();
        }
    }

    /// <summary>
    /// The object outlives this call by 5 seconds, so the default delayTimer of 3 runs out first;
    /// with a longer delay KR_Mission steps over the freed entry.
    /// </summary>
    public void Free() => Destroy(GameObject, FreeDelay);

    public bool IsActive() => isActive;
    public bool IsCompleted() => isCompleted;
    public new string Name() => ObjectiveName;
    public string Desc() => ObjectiveDesc;
    public float GetTimer() => delayTimer;
    public GameObject? GetActor() => Actor;

    protected override void OnGUI()
    {
        if (!isActive)
            return;
        GUI.Color = new Color(0, 1, 0, 1);
        if (isVisualizate && Camera.Main is { } camera && (GetObjectiveLocation() ?? GameObject) is { } target)
        {
            Vector3 screen = camera.WorldToScreenPoint(target.Transform.Position);
            // A point behind the camera has no usable projection, so the marker keeps its last
            // position. The y is subtracted from the height because GUI y grows downward: at
            // height 1080, a screen y of 200 becomes 880.
            if (screen.Z > 0)
                _targetPosition = new Vector2(screen.X, Screen.Height - screen.Y);
        }
        var at = new Vector2(MathF.Round(_targetPosition.X), MathF.Round(_targetPosition.Y));
        if (DebugDrawTexture != null)
        {
            float w = DebugDrawTexture.Width, h = DebugDrawTexture.Height;
            GUI.DrawTexture(new Rect(at.X - w / 2, at.Y - h / 2, w, h), DebugDrawTexture, ImageScaleMode.ScaleToFit, true, 1f);
        }
        GUI.Label(new Rect(at.X - 25, at.Y + 18, 100, 30), ObjectiveName);
    }
}
