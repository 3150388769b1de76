using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Menu;

/// <summary>
/// The hangar camera. Five modes: the standard view (the aircraft turns slowly on its turntable), three close-ups
/// (missiles, guns, decals) and a free orbit that the player steers by dragging, the wheel and keys. In every mode
/// the camera glides to its target point, turns smoothly to its look-at point and eases its field of view, so a
/// mode switch is animated. Q toggles the orbit unless a request is up or a battle is loading.
/// </summary>
public class KR_LodoutCamera : Behaviour
{
    public const int LOOK_STD = 0;
    public const int LOOK_MISSILES = 1;
    public const int LOOK_GUNS = 2;
    public const int LOOK_DECALS = 3;
    public const int LOOK_CUSTOM = 4;
    public const float CloseUpFov = 20f;
    public const string ChangeModeMessage = "CHANGE MODE: ";

    private static readonly WorldLocal<KR_LodoutCamera?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static KR_LodoutCamera? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public Transform? LDCenterTf;
    public Transform? LDCameraStdTf;
    public Transform? LDCameraMssTf;
    public Transform? LDCameraMssLook;
    public Transform? LDCameraGunsTf;
    public Transform? LDCameraGunsLook;
    public Transform? LDCameraDecalsTf;
    public Transform? LDCameraDecalsLook;
    public AudioClip? SwitchSound;
    public Transform? Look;
    public Vector3 Translate;
    public int CameraMode;
    public Vector3 camSpeed;
    public float _translateSmoothness = 10f;
    public float _rotateSmoothness = 2f;
    public float CAMERAFOVDEF;
    public float _cameraFOVDest;
    public float _cameraFOV;
    public float _cameraFOV_ref;
    /// <summary>The turntable's step in the standard view, degrees per frame.</summary>
    public float StdRotateY = 0.01f;
    public float distance = 10f;
    public float distanceMin = 5f;
    public float distanceMax = 15f;
    public float xSpeed = 320f;
    public float ySpeed = 100f;
    public int yMinLimit = -20;
    public int yMaxLimit = 80;
    public float x;
    public float y;
    public bool rotateMode;

    /// <summary>
    /// The space the orbiting camera stays in (the hall round the stand), or none. Where the chosen radius would take
    /// the camera through the floor, the ceiling or a wall, the orbit comes in along its line of sight until it is
    /// inside again (never nearer than <see cref="distanceMin"/>), so the aircraft stays in view at every elevation.
    /// </summary>
    [NonSerialized] public Bounds? OrbitRoom;

    /// <summary>The orbit's radius used in the last frame: <see cref="distance"/>, or less where the room is too small.</summary>
    public float OrbitRadius { get; private set; }

    /// <summary>The camera moved: its own, else the main camera.</summary>
    private Camera? MainCamera => GetComponent<Camera>() ?? Camera.Main;

    protected override void Awake()
    {
        instance = this;
        float fov = MainCamera?.FieldOfView ?? 60f;
        CAMERAFOVDEF = fov;
        _cameraFOVDest = fov;
        _cameraFOV = fov;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start()
    {
        Vector3 euler = Transform.EulerAngles;
        x = euler.Y;
        y = euler.X > 180 ? euler.X - 360 : euler.X;
        if (GetComponent<Rigidbody>() is { } body)
            body.FreezeRotation = true;
        rotateMode = false;
        CameraMode = LOOK_STD;
    }

    protected override void LateUpdate()
    {
        CameraUpdate(Time.DeltaTime);
        KeyTest();
    }

    public void SetCameraLookMode(int mode)
    {
        CameraMode = mode;
        if (mode != LOOK_CUSTOM)
            rotateMode = false;
    }

    public void SetCustomizeRotateMode(bool on)
    {
        Log.Info(ChangeModeMessage + (on ? "True" : "False"));
        rotateMode = on;
        CameraMode = on ? LOOK_CUSTOM : LOOK_STD;
        if (KR_AudioSys.instance is { } audio && SwitchSound != null)
            audio.Play(SwitchSound, Transform, 1f, 1f, true, false);
    }

    public void CameraSet(Transform? look, float px, float py, float pz)
    {
        Look = look;
        Translate = new Vector3(px, py, pz);
    }

    public float GetFOvDef() => CAMERAFOVDEF;

    public void FOvSet(float fov) => _cameraFOVDest = fov;

    public void FOvAdd(float fov) => _cameraFOV += fov;

    public void ResetCamera()
    {
        if (LDCenterTf != null)
            LDCenterTf.LocalRotation = Quaternion.Identity;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>One frame of the camera: turn to the look-at point, glide, the mode's step, the field of view.</summary>
    public void CameraUpdate(float dt)
    {
        if (Look != null)
        {
            Vector3 towards = Look.Position - Transform.Position;
            if (towards.LengthSquared() > 1e-8f)
            {
                Quaternion target = Quat.LookRotation(towards);
                Transform.Rotation = Quat.Slerp(Transform.Rotation, target, dt * _rotateSmoothness);
            }
        }
        Transform.Position = Vec3.SmoothDamp(Transform.Position, Translate, ref camSpeed, _translateSmoothness * 0.017f,
            float.PositiveInfinity, dt);
        switch (CameraMode)
        {
            case LOOK_STD:
                Point(LDCenterTf, LDCameraStdTf, CAMERAFOVDEF);
                if (LDCenterTf != null)
                    LDCenterTf.LocalRotation *= Quat.Euler(0, StdRotateY, 0);
                break;
            case LOOK_MISSILES:
                Point(LDCameraMssLook, LDCameraMssTf, CloseUpFov);
                ResetCamera();
                break;
            case LOOK_GUNS:
                Point(LDCameraGunsLook, LDCameraGunsTf, CAMERAFOVDEF);
                ResetCamera();
                break;
            case LOOK_DECALS:
                Point(LDCameraDecalsLook, LDCameraDecalsTf, CloseUpFov);
                ResetCamera();
                break;
            case LOOK_CUSTOM:
                Orbit(dt);
                break;
        }
        _cameraFOV = Mathf.SmoothDamp(_cameraFOV, _cameraFOVDest, ref _cameraFOV_ref, dt * 100f, float.PositiveInfinity, dt);
        if (MainCamera is { } camera)
            camera.FieldOfView = _cameraFOV;
    }

    private void Point(Transform? look, Transform? point, float fov)
    {
        Look = look;
        if (point != null)
            Translate = point.Position;
        _cameraFOVDest = fov;
    }

    private void Orbit(float dt)
    {
        float mx = 0, my = 0;
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            mx = Input.GetAxis("Mouse X") * 20f * dt;
            my = Input.GetAxis("Mouse Y") * 20f * dt;
        }
        bool keys = KeysReachTheHangar;
        x -= ((keys ? Input.GetAxis("Horizontal") : 0f) - mx) * xSpeed * dt;
        y = ClampAngle(y + ((keys ? Input.GetAxis("Vertical") : 0f) - my) * ySpeed * dt, yMinLimit, yMaxLimit);
        if (keys && (Input.GetKey(KeyCode.Q) || Input.GetKey(KeyCode.KeypadPlus) || Input.GetKey(KeyCode.Plus)))
            distance -= 3f * dt;
        else if (keys && (Input.GetKey(KeyCode.E) || Input.GetKey(KeyCode.KeypadMinus) || Input.GetKey(KeyCode.Minus)))
            distance += 3f * dt;
        distance = Math.Clamp(distance + Input.GetAxis("Mouse ScrollWheel") * -5f, distanceMin, distanceMax);
        Quaternion r = Quat.Euler(y, x, 0);
        Vector3 std = LDCameraStdTf?.Position ?? Vector3.Zero;
        Vector3 centre = LDCenterTf?.Position ?? Vector3.Zero;
        Vector3 start = r.Rotate(new Vector3(std.X, std.Y, 0)) + centre, back = r.Rotate(new Vector3(0, 0, -1));
        OrbitRadius = RadiusInRoom(start, back);
        Translate = start + back * OrbitRadius;
        Look = LDCenterTf;
        _cameraFOVDest = CAMERAFOVDEF;
    }

    /// <summary>The largest radius up to <see cref="distance"/> that keeps start + back × radius inside the room.</summary>
    private float RadiusInRoom(Vector3 start, Vector3 back)
    {
        if (OrbitRoom is not { } room)
            return distance;
        float radius = distance;
        Vector3 min = room.Min, max = room.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float from = start[axis], step = back[axis];
            if (step > 1e-5f)
                radius = Math.Min(radius, (max[axis] - from) / step);
            else if (step < -1e-5f)
                radius = Math.Min(radius, (min[axis] - from) / step);
        }
        return Math.Clamp(radius, Math.Min(distanceMin, distance), distance);
    }

    /// <summary>
    /// The camera's keys (Q, E, the arrows and W/A/S/D) are the hangar's: not while a text field (the menu chat's
    /// line) takes the keys or a dialog is open.
    /// </summary>
    private static bool KeysReachTheHangar => !Velkars.UI.TextEntry.KeysHeld && !Velkars.Engine.UI.Events.ModalScope.AnyOpen;

    private void KeyTest()
    {
        // A Q that comes as typing with no field to take it ("quick") switches nothing.
        if (!Input.GetKeyDown(KeyCode.Q) || !KeysReachTheHangar || Velkars.UI.TextEntry.TypingWithoutField)
            return;
        if (KR_RequestOperator.instance is { } request && request.isActivate)
            return;
        if (Hangar.instance is { } launcher && launcher.IsLoading())
            return;
        SetCustomizeRotateMode(!rotateMode);
    }
}
