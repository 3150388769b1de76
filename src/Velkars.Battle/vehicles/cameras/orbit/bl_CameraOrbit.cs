/*
 * Keeps two sets of values: the wanted ones (horizontal, vertical, distance), which input and
 * callers change, and the shown ones (x, y, Distance), which ease towards them and place the
 * camera. Awake fills in the dependencies and registers the camera in the container; Start sets
 * the opening angles and field of view. Each LateUpdate with a target poses the camera in
 * OrbitStep, adds the idle turn, then handles field of view and cursor. The idle turn comes after
 * the pose, so it shows a frame later. Turning Interact off stops dragging and those last two
 * steps, but not the pose or the idle turn.
 */
using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The hangar's orbit camera (also the battle rig's while a plane stands landed): it turns about its target when
/// dragged (mouse or one finger), zooms with the wheel or a pinch, and left alone keeps turning slowly the way it
/// was last dragged. A sphere cast keeps obstacles out of the view; the field of view opens wide at the start and
/// settles after a delay, and widens a little after each drag. The limits come from the edition's preset.
/// </summary>
public class bl_CameraOrbit : bl_CameraBase
{
    public const string NoTargetMessage = "Target is not assigned to orbit camera!";
    public const float SetDistanceDelay = 0.25f;
    public const float ObstacleClearDelay = 0.4f;

    [Dependency] public Battle.GameDependentTemplates? _gameDependentTemplates = null;
    public bool m_Interact = true;
    public Transform? Target;
    public Engine.Rendering.Camera? _cameraShip;
    public bool isForMobile;
    /// <summary>
    /// The distance the camera is really placed at; it eases towards the lower-case distance, which
    /// holds the wanted one.
    /// </summary>
    public float Distance;
    public float MobileSpeedMultiply = 0.5f;
    public Vector3 RotationStart;
    public Vector2 SpeedAxis = new(100, 100);
    public bool LockCursorOnRotate = true;
    public bool RequieredInput = true;
    public CameraMouseInputType RotateInputKey = CameraMouseInputType.LeftAndRight;
    public float InputMultiplier = 0.02f;
    public float InputLerp = 7f;
    public bool useKeys;
    public CameraMovementType MovementType = CameraMovementType.Normal;
    public float PuwFogAmount = -5f;
    public float LerpSpeed = 7f;
    public float OutInputSpeed = 20f;
    public float FogStart = 100f;
    public float FogLerp = 7f;
    public float DelayStartFog = 2f;
    public float ScrollSensitivity = 5f;
    public float ZoomSpeed = 7f;
    public bool AutoRotate = true;
    public float AutoRotSpeed = 5f;
    public bool TeleporOnHit = true;
    public float CollisionRadius = 2f;
    /// <summary>
    /// The shown pitch (y) and yaw (x) in degrees, trailing behind vertical and horizontal.
    /// </summary>
    public float y, x;
    public Ray Ray;
    public bool LastHaveInput;
    public float distance;
    /// <summary>
    /// The "fog" values are fields of view in degrees: currentFog eases to defaultFog, and the
    /// camera eases to currentFog.
    /// </summary>
    public float currentFog = 60f;
    public float defaultFog;
    public float horizontal, vertical;
    public float defaultAutoSpeed;
    public float lastHorizontal;
    public bool canFogControl;
    public bool haveHit;
    /// <summary>
    /// The wanted distance from just before an obstacle cut it short, given back when haveHit ends.
    /// </summary>
    public float LastDistance;
    [NonSerialized] private Routine? _setDistanceRoutine;
    /// <summary>
    /// Times at which a hold by an obstacle may end; they are added in rising order, so the head is
    /// the earliest.
    /// </summary>
    [NonSerialized] private readonly Queue<float> _clearChecks = new();
    [NonSerialized] private bool _warnedNoTarget;

    /// <summary>
    /// Looked up on each read, so a changed preset takes effect at once in the limits below.
    /// </summary>
    public bl_CameraOrbitPreset Preset => _gameDependentTemplates?.CameraOrbitPreset ?? bl_CameraOrbitPreset.EditionPreset;
    public float VerticalOffset => Preset._verticalOffset;
    public Vector2 DistanceClamp => Preset._distanceClamp;
    public Vector2 YLimitClamp => Preset._yLimitClamp;
    public bool DetectCollision => Preset._detectCollision;
    public Vector3 TargetPosition => (Target?.Position ?? Vector3.Zero) + Vector3.UnitY * VerticalOffset;

    /// <summary>Reading gives the target yaw; writing adds to it and remembers the new yaw as the last input.</summary>
    public float Horizontal
    {
        get => horizontal;
        set
        {
            horizontal += value;
            lastHorizontal = horizontal;
        }
    }

    /// <summary>Reading gives the target pitch; writing adds to it.</summary>
    public float Vertical
    {
        get => vertical;
        set => vertical += value;
    }

    public bool Interact
    {
        get => m_Interact;
        set => m_Interact = value;
    }

    public float AutoRotationSpeed
    {
        get => defaultAutoSpeed;
        set => defaultAutoSpeed = value;
    }

    protected override void Awake()
    {
        // Comes first because Preset reads the dependency filled in here; without it the edition's
        // preset is used.
        ContainerHolder.Container.BuildUp(this);
        ContainerHolder.Container.RegisterInstance(this);
        Distance = distance = Preset._distance;
        // With no opening animation, the start value is the camera's own field of view, so Start
        // sets what is already there.
        if (!Preset._animateFovOnStart && GetCamera is { } camera)
            FogStart = currentFog = camera.FieldOfView;
    }

    protected override void Start()
    {
        y = vertical = RotationStart.X;
        x = horizontal = RotationStart.Y;
        // Only the shown angles take this frame's mouse movement; the wanted ones stay at
        // RotationStart, so the view eases back to it.
        x += AxisX * SpeedAxis.X * Distance * 0.02f;
        y -= AxisY * SpeedAxis.Y * 0.02f;
        distance = Distance;
        if (GetCamera is { } camera)
        {
            // The camera's own field of view has to be saved before the next line overwrites it,
            // since it is the value everything settles back to.
            currentFog = defaultFog = camera.FieldOfView;
            camera.FieldOfView = FogStart;
            if (_cameraShip != null) _cameraShip.FieldOfView = FogStart;
        }
        defaultAutoSpeed = AutoRotSpeed;
        StartRoutine(StartFogControl());
        isForMobile = Application.IsMobilePlatform;
        // Halved on top of MobileSpeedMultiply, so touch gets a quarter of the mouse factor at the
        // default settings.
        if (isForMobile) SpeedAxis *= 0.5f;
    }

    private IEnumerator StartFogControl()
    {
        yield return new WaitForSeconds(DelayStartFog);
        // Until this is set FovStep returns early, which holds the opening field of view.
        canFogControl = true;
    }

    /// <summary>A quarter second from now the wanted distance becomes <paramref name="value"/> within the range; a later call replaces a pending one.</summary>
    public void SetDistance(float value)
    {
        if (_setDistanceRoutine != null) StopRoutine(_setDistanceRoutine);
        _setDistanceRoutine = StartRoutine(SetDistanceLater(value));
    }

    private IEnumerator SetDistanceLater(float value)
    {
        yield return new WaitForSeconds(SetDistanceDelay);
        // The range is read when the delay ends, so a preset changed in the meantime counts.
        distance = Math.Clamp(value, DistanceClamp.X, DistanceClamp.Y);
        _setDistanceRoutine = null;
    }

    /// <summary>Zooms by <paramref name="value"/> wheel units (clamped on the next frame).</summary>
    public void SetZoom(float value) => distance += value * -0.5f * ScrollSensitivity;

    /// <summary>The rotate key (by <see cref="RotateInputKey"/>) is held.</summary>
    public virtual bool isInputKeyRotate => RotateInputKey switch
    {
        CameraMouseInputType.LeftMouse => EngineInput.GetMouseButton(0),
        CameraMouseInputType.RightMouse => EngineInput.GetMouseButton(1),
        CameraMouseInputType.LeftAndRight => EngineInput.GetMouseButton(0) || EngineInput.GetMouseButton(1),
        CameraMouseInputType.MouseScroll => EngineInput.GetMouseButton(2),
        CameraMouseInputType.MobileTouch => EngineInput.GetMouseButton(0) || EngineInput.GetMouseButton(1),
        _ => EngineInput.GetMouseButton(0) || EngineInput.GetMouseButton(1) || EngineInput.GetMouseButton(2),
    };

    /// <summary>The rotate key was released this frame.</summary>
    public virtual bool isInputUpKeyRotate => RotateInputKey switch
    {
        CameraMouseInputType.LeftMouse => EngineInput.GetMouseButtonUp(0),
        CameraMouseInputType.RightMouse => EngineInput.GetMouseButtonUp(1),
        CameraMouseInputType.LeftAndRight => EngineInput.GetMouseButtonUp(0) || EngineInput.GetMouseButtonUp(1),
        CameraMouseInputType.MouseScroll => EngineInput.GetMouseButtonUp(2),
        CameraMouseInputType.MobileTouch => EngineInput.GetMouseButtonUp(0) || EngineInput.GetMouseButtonUp(1),
        _ => EngineInput.GetMouseButtonUp(0) || EngineInput.GetMouseButtonUp(1) || EngineInput.GetMouseButtonUp(2),
    };

    protected override void LateUpdate()
    {
        if (Target == null)
        {
            // Said once per spell without a target, not every frame.
            if (!_warnedNoTarget) Log.Warning(NoTargetMessage);
            _warnedNoTarget = true;
            return;
        }
        // Armed again, so losing the target later gives a new warning.
        _warnedNoTarget = false;
        float dt = Time.DeltaTime;
        OrbitStep(dt);
        if (AutoRotate && !isInputKeyRotate)
        {
            // The sign of the last drag picks the direction, and the speed closes half the gap per
            // second or so. After a release at 20 it slows gradually to the default 5.
            AutoRotSpeed = Mathf.Lerp(AutoRotSpeed, lastHorizontal > 0 ? defaultAutoSpeed : -defaultAutoSpeed, 0.5f * dt);
            horizontal += dt * AutoRotSpeed;
        }
        if (m_Interact)
        {
            FovStep(dt);
            InputStep();
        }
    }

    private void OrbitStep(float dt)
    {
        // Only dragging is blocked over the interface; the limits, easing and wheel zoom below
        // still run.
        if (m_Interact && !IsPointedUnderUI)
        {
            if (isForMobile)
            {
                if (EngineInput.TouchCount == 1 && EngineInput.GetTouch(0) is { Phase: Engine.Input.TouchPhase.Moved } touch)
                {
                    // With the default speeds and a Distance of 5.5, one unit of finger movement
                    // gives 50 * 5.5 * 0.02 * 0.5 = 2.75 degrees of yaw, and 0.5 of pitch on the
                    // next line.
                    horizontal += touch.DeltaPosition.X * SpeedAxis.X * Distance * InputMultiplier * MobileSpeedMultiply;
                    vertical -= touch.DeltaPosition.Y * SpeedAxis.Y * InputMultiplier * MobileSpeedMultiply;
                    lastHorizontal = touch.DeltaPosition.X;
                }
            }
            else if (!RequieredInput || (!useKeys && isInputKeyRotate))
            {
                // Without RequieredInput the mouse turns the camera with no button held; otherwise
                // a rotate button is needed, or the keys when useKeys is set.
                horizontal += AxisX * SpeedAxis.X * Distance * InputMultiplier;
                vertical -= AxisY * SpeedAxis.Y * InputMultiplier;
                lastHorizontal = AxisX;
            }
            else if (RequieredInput && useKeys)
            {
                horizontal -= KeyAxisX * SpeedAxis.X * Distance * InputMultiplier;
                vertical += KeyAxisY * SpeedAxis.Y * InputMultiplier;
                lastHorizontal = KeyAxisX;
            }
        }
        var pitch = YLimitClamp;
        vertical = bl_CameraUtils.ClampAngle(vertical, pitch.X, pitch.Y);
        // The yaw is not wrapped here, so easing never takes the long way round at 360 degrees.
        x = Mathf.Lerp(x, horizontal, dt * InputLerp);
        y = bl_CameraUtils.ClampAngle(Mathf.Lerp(y, vertical, dt * InputLerp), pitch.X, pitch.Y);
        var rotation = Quat.Euler(y, x, 0);
        var range = DistanceClamp;
        // A wheel value of 0.1 brings the camera 5 * 0.1 = 0.5 nearer, while a positive
        // MobileScroll moves it away.
        distance = Math.Clamp(distance - ScrollSensitivity * (MouseScrollWheel - MobileScroll * MobileSpeedMultiply), range.X, range.Y);
        if (DetectCollision)
            Obstacles(range);
        distance = Math.Max(distance, 1f);
        // Held while an obstacle counts as present, including the wait after it clears, so the
        // view does not creep outwards before the old distance is restored.
        if (!(DetectCollision && haveHit && TeleporOnHit))
            Distance = Mathf.Lerp(Distance, distance, dt * ZoomSpeed);
        var goal = Vector3.Transform(new Vector3(0, 0, -Distance), rotation) + TargetPosition;
        switch (MovementType)
        {
            case CameraMovementType.Normal:
                Transform.SetPositionAndRotation(goal, rotation);
                break;
            case CameraMovementType.Dynamic:
                // Dynamic covers a share of the gap that depends on frame time; Towars below takes
                // fixed steps of LerpSpeed degrees and units per frame.
                Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(LerpSpeed * dt, 0f, 1f));
                Transform.Rotation = Quat.Slerp(Transform.Rotation, rotation, dt * LerpSpeed * 2f);
                break;
            case CameraMovementType.Towars:
                Transform.Rotation = Quat.RotateTowards(Transform.Rotation, rotation, LerpSpeed);
                Transform.Position = Vec3.MoveTowards(Transform.Position, goal, LerpSpeed);
                break;
        }
    }

    /// <summary>The sphere cast from the orbit centre toward the camera: an obstacle shortens the view until 0.4 s after it cleared.</summary>
    private void Obstacles(Vector2 range)
    {
        var toCamera = Transform.Position - TargetPosition;
        // The direction comes from last frame's pose, since the new one is not set yet. A camera
        // sitting on the centre has no direction to normalise, so a fixed one is used.
        var direction = toCamera.LengthSquared() > 1e-8f ? Vector3.Normalize(toCamera) : -Vector3.UnitZ;
        Ray = new Ray(TargetPosition, direction);
        float now = Time.TimeSinceSceneLoad;
        // If the obstacle is still there when a check falls due, the restored distance goes into
        // the cast below, which can take hold again in the same frame.
        while (_clearChecks.Count > 0 && _clearChecks.Peek() <= now)
        {
            _clearChecks.Dequeue();
            if (haveHit)
            {
                haveHit = false;
                distance = LastDistance;
            }
        }
        // Triggers are ignored, and a hit on the target's own hierarchy counts as a clear view;
        // otherwise the plane would push the camera towards itself.
        if (Physics.SphereCast(TargetPosition, CollisionRadius, direction, out var hit, distance, LayerMaskUtilsOrAll, QueryTriggerInteraction.Ignore)
            && !(Target != null && hit.Transform != null && ReferenceEquals(hit.Transform.Root, Target.Root)))
        {
            // Saved on the first hit only, as later frames would store the shortened distance.
            // Wanting 6 with a hit at 4.5 saves 6; if the view clears for good at time 10, the
            // check queued then restores 6 by the first frame at or after 10.4.
            if (!haveHit)
            {
                haveHit = true;
                LastDistance = distance;
            }
            distance = Math.Clamp(hit.Distance, range.X, range.Y);
            if (TeleporOnHit) Distance = distance;
        }
        else
            _clearChecks.Enqueue(now + ObstacleClearDelay);
    }

    private static int LayerMaskUtilsOrAll => Physics.DefaultRaycastLayers;

    private void FovStep(float dt)
    {
        if (!canFogControl || GetCamera is not { } camera) return;
        float velocity = 0f;
        // The lower bound keeps the smoothing time above zero when the frame time is 0.
        currentFog = Mathf.SmoothDamp(currentFog, defaultFog, ref velocity, Math.Max(1e-4f, dt * FogLerp), Mathf.Infinity, dt);
        camera.FieldOfView = Mathf.Lerp(camera.FieldOfView, currentFog, dt * FogLerp);
        if (_cameraShip != null) _cameraShip.FieldOfView = camera.FieldOfView;
    }

    private void InputStep()
    {
        // The cursor changes only when the button state flips, with LastHaveInput remembering the
        // last state; a release also starts the idle turn at OutInputSpeed in the dragged
        // direction.
        if (LockCursorOnRotate && !useKeys && !isForMobile)
        {
            bool held = isInputKeyRotate;
            if (!held && LastHaveInput)
            {
                bl_CameraUtils.LockCursor(false);
                LastHaveInput = false;
                AutoRotSpeed = lastHorizontal >= 0 ? OutInputSpeed : -OutInputSpeed;
            }
            else if (held && !LastHaveInput)
            {
                bl_CameraUtils.LockCursor(true);
                LastHaveInput = true;
            }
        }
        // The amount is negative, so subtracting it widens the view: 60 becomes 65, and FovStep
        // then eases it back.
        if (isInputUpKeyRotate)
            currentFog -= PuwFogAmount;
    }

    protected override void OnDestroy()
    {
        // Unregisters only if the container still holds this very camera, so one that registered
        // later keeps its place.
        if (ContainerHolder.Container.IsRegistred<bl_CameraOrbit>() && ReferenceEquals(ContainerHolder.Container.Resolve<bl_CameraOrbit>(), this))
            ContainerHolder.Container.Unregister<bl_CameraOrbit>();
    }
}
