using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI.Events;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>The base of the orbit camera: its transform and camera, and the input it reads.</summary>
public class bl_CameraBase : Behaviour
{
    [NonSerialized] private Camera? m_Camera;

    /// <summary>The camera of this object, else the first one among its children.</summary>
    public Camera? GetCamera => m_Camera != null && EngineObject.IsValid(m_Camera) ? m_Camera : m_Camera = GetComponent<Camera>() ?? GetComponentInChildren<Camera>(true);

    public virtual float MouseScrollWheel => EngineInput.GetAxis("Mouse ScrollWheel");
    public virtual float AxisX => EngineInput.GetAxis("Mouse X");
    public virtual float AxisY => EngineInput.GetAxis("Mouse Y");
    public virtual float KeyAxisX => EngineInput.GetAxis("Horizontal");
    public virtual float KeyAxisY => EngineInput.GetAxis("Vertical");

    /// <summary>The pointer is over an interface element while the interface has a selected element.</summary>
    public virtual bool IsPointedUnderUI
    {
        get
        {
            var events = EventSystem.Current;
            if (events == null) return false;
            int pointer = Application.IsMobilePlatform ? 0 : PointerEventData.MouseLeftId;
            return events.IsPointerOverGameObject(pointer) && events.CurrentSelectedGameObject != null;
        }
    }

    /// <summary>A two-finger pinch this frame: positive when pinching in; 0 without exactly two touches or over the interface.</summary>
    public virtual float MobileScroll
    {
        get
        {
            if (EngineInput.TouchCount != 2 || IsPointedUnderUI) return 0f;
            var a = EngineInput.GetTouch(0);
            var b = EngineInput.GetTouch(1);
            float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            float k = Screen.Dpi > 0 ? 163f / Screen.Dpi : 1f;
            return (previous - now) * k * 0.005f;
        }
    }
}

/// <summary>Angle and cursor helpers of the orbit cameras.</summary>
public static class bl_CameraUtils
{
    /// <summary>One wrap by 360 beyond ±360, then the clamp to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    public static void LockCursor(bool locked) => Cursor.LockState = locked ? CursorLockMode.Locked : CursorLockMode.None;

    public static bool GetCursorState => Cursor.LockState == CursorLockMode.Locked;
}
