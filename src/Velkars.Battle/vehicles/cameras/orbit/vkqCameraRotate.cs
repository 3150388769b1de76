using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The showcase camera: floats slowly about a displayed object and looks at it; a left-button drag turns it about
/// the object and moves it up and down within its height range (the idle float then keeps the drag's direction);
/// it can glide to a focus point and back, ease its field of view between preset values, and a photo mode stops
/// the float. Its operations are entry points for the scene's controls.
/// </summary>
public class vkqCameraRotate : Behaviour
{
    public enum FOV_MODE { DECAL = 0, VISUAL_PART = 1 }

    /// <summary>The camera's height range.</summary>
    public struct Constrain2
    {
        public float min, max;

        public Constrain2(float min, float max)
        {
            this.min = min;
            this.max = max;
        }
    }

    public float floatingSpeed = 1f;
    public float mouseSensX = 15f;
    public float mouseSensY = 15f;
    public Constrain2 verticalConstr = new(0f, 100f);
    public float decalFOV = 40f;
    public float visualPartFov = 40f;
    public Transform? car;
    public bool isSetupCamera;
    public Light? cameraLight;
    public int moveDir = 1;
    public bool isFloatAround = true;
    public Transform? curFocus;
    public Vector3 lastPos;
    public Quaternion lastRot = new(0, 0, 0, 0);
    public bool isGetLastPos;
    public bool isCanMoveByMouse = true;
    public float origFOV;
    public float defaultFloatingSpeed;
    public Vector3 lastMousePos;
    public float FOVdestination;
    public bool isPhotoMode;
    [NonSerialized] private Camera? _camera;

    private Camera? Cam => _camera ??= GetComponent<Camera>();

    protected override void Start()
    {
        origFOV = FOVdestination = Cam?.FieldOfView ?? 60f;
        if (car != null) Transform.LookAt(car.Position, Vector3.UnitY);
        lastMousePos = PointerPosition;
        defaultFloatingSpeed = floatingSpeed;
    }

    /// <summary>The pointer position; overridable for scripted drags.</summary>
    protected virtual Vector3 PointerPosition => EngineInput.MousePosition;
    protected virtual bool LeftPressed => EngineInput.GetMouseButtonDown(0);
    protected virtual bool LeftHeld => EngineInput.GetMouseButton(0);
    protected virtual bool TouchBegan => EngineInput.TouchCount > 0 && EngineInput.GetTouch(0).Phase == Engine.Input.TouchPhase.Began;

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!isFloatAround || isSetupCamera)
        {
            if (LeftPressed)
            {
                isFloatAround = true;
                FOVdestination = origFOV;
            }
            if (!isGetLastPos)
            {
                lastPos = Transform.Position;
                lastRot = Transform.Rotation;
                isGetLastPos = true;
            }
            if (curFocus != null)
                MoveToPosRot(curFocus.Position, curFocus.Rotation, 0.01f, dt);
        }
        else
        {
            if (isGetLastPos && !isPhotoMode)
            {
                if (MoveToPosRot(lastPos, lastRot, 0.01f, dt))
                    isGetLastPos = false;
                return;
            }
            if (LeftPressed) isCanMoveByMouse = true;
            if (TouchBegan) lastMousePos = PointerPosition;
            var pointer = PointerPosition;
            if (LeftHeld && isCanMoveByMouse && car != null)
            {
                float dx = pointer.X - lastMousePos.X;
                if (dx != 0) moveDir = Math.Sign(dx);
                float dy = pointer.Y - lastMousePos.Y;
                var p = Transform.Position;
                float h = Math.Clamp(p.Y - dy, verticalConstr.min, verticalConstr.max);
                Transform.Position = new Vector3(p.X, Mathf.Lerp(p.Y, h, mouseSensY * dt), p.Z);
                Transform.LookAt(car.Position, Vector3.UnitY);
                Transform.RotateAround(car.Position, Vector3.UnitY, dx * dt * mouseSensX);
            }
            else if (car != null)
                Transform.RotateAround(car.Position, Vector3.UnitY, floatingSpeed * moveDir * dt);
            ChangeFov(false, dt);
        }
        lastMousePos = PointerPosition;
    }

    public void SetFocus(Transform focus)
    {
        isFloatAround = false;
        curFocus = focus;
    }

    public void SetPhotoMode(bool isOn)
    {
        isPhotoMode = isOn;
        if (isOn)
            floatingSpeed = 0;
        else
        {
            isFloatAround = true;
            floatingSpeed = defaultFloatingSpeed;
            FOVdestination = origFOV;
        }
    }

    public void SetFloat(bool isFloating)
    {
        isFloatAround = isFloating;
        if (isFloating) FOVdestination = origFOV;
    }

    public void SetFovDestination(float val) => FOVdestination = val;

    public void SetFOVMode(FOV_MODE mode)
    {
        if (mode == FOV_MODE.VISUAL_PART) FOVdestination = visualPartFov;
        else if (mode == FOV_MODE.DECAL) FOVdestination = decalFOV;
    }

    public void ToggleLight(bool isOn)
    {
        if (cameraLight != null) cameraLight.Enabled = isOn;
    }

    public bool IsClickOnScreen(Camera cam) => true;

    /// <summary>One glide step toward a pose; true once within the threshold with the field of view reached.</summary>
    public bool MoveToPosRot(Vector3 position, Quaternion rotation, float treshhold, float dt)
    {
        Transform.Position = Vector3.Lerp(Transform.Position, position, Math.Clamp(2f * dt, 0f, 1f));
        Transform.Rotation = Quat.Slerp(Transform.Rotation, rotation, 2f * dt);
        bool arrived = Vector3.Distance(position, Transform.Position) <= treshhold && (Cam?.FieldOfView ?? FOVdestination) >= FOVdestination - 1f;
        return ChangeFov(arrived, dt);
    }

    /// <summary>One field-of-view step toward the destination; with <paramref name="isImmediatelyReachDst"/> it is set and true.</summary>
    public bool ChangeFov(bool isImmediatelyReachDst, float dt)
    {
        if (Cam is not { } cam) return isImmediatelyReachDst;
        cam.FieldOfView = Mathf.Lerp(cam.FieldOfView, FOVdestination, 2f * dt);
        if (!isImmediatelyReachDst) return false;
        cam.FieldOfView = FOVdestination;
        return true;
    }
}
