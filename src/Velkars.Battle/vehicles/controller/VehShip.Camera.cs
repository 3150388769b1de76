using System.Collections;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Hud;
using Velkars.Vehicles.Cameras;

namespace Velkars.Vehicles;

/// <summary>The vehicle's side of the battle camera: view modes, free look and the kill camera.</summary>
public partial class VehShip
{
    /// <summary>Seconds after a death before the camera turns to the killer.</summary>
    public const float KillCameraDelay = 2f;
    /// <summary>View modes: chase, aiming zoom, second zoom, free look.</summary>
    public const int ViewChase = 0, ViewZoom = 1, ViewZoom2 = 2, ViewFreeLook = 3;

    /// <summary>The battle camera rig this vehicle drives (the local player's vehicle only).</summary>
    public Behaviour? cameraControl;
    public AudioClip? _SwitchSound;
    /// <summary>Free look now [0] and on the previous frame [1].</summary>
    public bool[] cameraOrientEnabled = new bool[2];
    public float distance = 9f;
    public float yMinLimit = -60f, yMaxLimit = 80f;
    public float distanceMin = 8f, distanceMax = 25f;
    public float camOrbit_x, camOrbit_y;
    public float camOrbit_xf, camOrbit_yf;
    public float camOrbit_xf_ref, camOrbit_yf_ref;

    /// <summary>The rig as its own type, none when unbound.</summary>
    public CameraControl? CameraRig => cameraControl as CameraControl;

    /// <summary>Binds the main camera's rig to this vehicle and enables it.</summary>
    public void EnableCameraControl()
    {
        var main = Camera.Main;
        var rig = main != null ? main.GetComponent<CameraControl>() : CameraControl.instance;
        if (rig == null)
        {
            Log.Warning("No camera rig on the main camera for " + Name);
            return;
        }
        cameraControl = rig;
        rig.Enabled = true;
        rig.VehicleObject = GameObject;
        rig.Vehicle = this;
        rig.TranslateTargetObject = ViewAnchor(ViewChase);
        rig.FrontalVeiwObject = Frontal != null ? Frontal.Transform : null;
        rig.Bind(this);
    }

    /// <summary>Free look starts from the main camera's angles; the local player's vehicle binds the rig when none is bound yet.</summary>
    protected virtual void CameraInitial()
    {
        var main = Camera.Main;
        if (main != null)
        {
            Vector3 euler = main.Transform.EulerAngles;
            camOrbit_y = euler.X;
            camOrbit_x = euler.Y;
            var body = main.GetComponent<Rigidbody>();
            if (body != null) body.FreezeRotation = true;
        }
        if (_isGlobalPlayer && CameraRig == null && (main?.GetComponent<CameraControl>() ?? CameraControl.instance) != null)
            EnableCameraControl();
    }

    /// <summary>The camera step of the local player's living vehicle, after each frame.</summary>
    public virtual void Vehicle_CameraUpdate()
    {
        var rig = CameraRig;
        if (rig == null)
            return;
        int m = _controlCameraView;
        Vehicle_camera();
        rig.CameraShaker?.UpdateShake();
        rig.SetTransSmAdd(1f - 0.5f * _forsageSpeed);
        if (m != _cameraViewMode)
        {
            switch (m)
            {
                case ViewChase:
                    Vehicle_CameraSetViewMode(m, false, rig.CameraTranslate?.TranslateSmoothness ?? rig.GetCameraTranslateSmoothess(), rig.cameraFOVDefault);
                    break;
                case ViewZoom:
                case ViewZoom2:
                    Vehicle_CameraSetViewMode(m, false, 20f, rig.cameraFOVDefault / 3f);
                    break;
                case ViewFreeLook:
                    Vehicle_CameraSetViewMode(m, false, 1f, rig.cameraFOVDefault);
                    break;
            }
        }
        if (_cameraViewMode == ViewFreeLook)
            UpdateCameraOrient();
        else
            CameraOrientStop();
        OnOrientCameraChange();
    }

    /// <summary>The rig follows its anchor (unless the landing animation blocks it).</summary>
    public void Vehicle_camera() => CameraRig?.CameraTranslateUpdate();

    public void Vehicle_CameraSetViewMode(int mode, bool repos, float smooth, float fov)
    {
        var rig = CameraRig;
        if (mode == _cameraViewMode || rig == null)
            return;
        rig.AssignToObject(ViewAnchor(mode), repos, smooth);
        rig.FOvSet(fov);
        _cameraViewMode = mode;
        if (_SwitchSound != null && Camera.Main is { } main)
            AudioSource.PlayClipAtPoint(_SwitchSound, main.Transform.Position, 0.5f);
    }

    private Transform? ViewAnchor(int mode) => mode >= 0 && mode < _cameraViewObject.Length ? _cameraViewObject[mode] : null;

    /// <summary>Free look: the mouse turns an orbit around the vehicle, the wheel sets its distance, obstacles shorten it.</summary>
    public void UpdateCameraOrient()
    {
        cameraOrientEnabled[0] = true;
        float dt = Time.DeltaTime;
        camOrbit_xf = Mathf.SmoothDamp(camOrbit_xf, Input.GetAxis("Mouse X") * distance, ref camOrbit_xf_ref, 10f * dt, Mathf.Infinity, dt);
        camOrbit_yf = Mathf.SmoothDamp(camOrbit_yf, -(Input.GetAxis("Mouse Y") * distance), ref camOrbit_yf_ref, 10f * dt, Mathf.Infinity, dt);
        camOrbit_x += camOrbit_xf;
        camOrbit_y += camOrbit_yf;
        camOrbit_xf *= 0.99f;
        camOrbit_yf *= 0.99f;
        camOrbit_y = ClampAngle(camOrbit_y, yMinLimit, yMaxLimit);
        Quaternion rotation = Quat.Euler(camOrbit_y, camOrbit_x, 0);
        distance = Mathf.Clamp(distance - 5f * Input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
        var main = Camera.Main;
        if (main == null)
            return;
        Vector3 position = Transform.Position;
        if (Physics.Linecast(position, main.Transform.Position, out RaycastHit hit))
            distance -= hit.Distance;
        main.Transform.SetPositionAndRotation(rotation.Rotate(new Vector3(0, 0, -distance)) + position, rotation);
    }

    /// <summary>Leaves free look: the orbit values restart near zero from the vehicle's rotation.</summary>
    public void CameraOrientStop()
    {
        Quaternion q = Transform.Rotation;
        camOrbit_x = q.X;
        camOrbit_y = q.Y;
        camOrbit_xf = q.X;
        camOrbit_yf = q.Y;
        cameraOrientEnabled[0] = false;
    }

    public void OnOrientCameraChange() => cameraOrientEnabled[1] = cameraOrientEnabled[0];

    public bool GetCameraOrientationMode() => cameraOrientEnabled[0];

    /// <summary>An angle below −360 gets 360 added, above 360 360 taken off, then it is clamped to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    // ---- kill camera ------------------------------------------------------------------------------------------

    /// <summary>Starts a routine that turns the camera to the killer after 2 s (the dead local vehicle starts one every frame).</summary>
    public virtual void SetCameraToKiller() => StartRoutine(KillCameraAfterDelay());

    private IEnumerator KillCameraAfterDelay()
    {
        yield return new WaitForSeconds(KillCameraDelay);
        SetCameraToKillerNow();
    }

    /// <summary>The camera jumps to the killer's kill anchor and looks at the killer; the HUD shows the kill-camera card.</summary>
    public virtual void SetCameraToKillerNow()
    {
        var killer = Killer;
        if (killer == null)
            return;
        if (killer.KillRoot != null && CameraRig is { } rig)
            rig.ChangeCustom(killer.KillRoot.Transform, killer.Transform);
        if (HudSystemController.instance != null)
            HudSystemController.instance.ShowKillCamera(true, killer.View);
        RaiseKillCameraEnabled();
    }

    /// <summary>The killer becomes <see cref="Killer"/>, and its weapons show their effects on this client.</summary>
    public void SetKiller(Engine.Networking.NetworkView? view, VehShip? killer)
    {
        Killer = killer;
        if (killer != null)
            killer._Optimize = false;
    }

    public void Vehicle_SetOptimizeStatus(bool state) => _Optimize = state;

    public GameObject? GetKillDir() => KillRoot;

    /// <summary>At respawn: the camera leaves the killer and jumps back to the chase anchor.</summary>
    public void FreeKiller()
    {
        if (CameraRig is { } rig)
        {
            rig.AssignLook(Frontal != null ? Frontal.Transform : null);
            rig.AssignToObject(ViewAnchor(ViewChase), true, 6f);
        }
        if (Killer != null)
            Killer._Optimize = true;
        Killer = null;
        if (HudSystemController.instance != null)
            HudSystemController.instance.ShowKillCamera(false, null);
    }

    /// <summary>The local vehicle's camera at respawn: off the killer, following again, a black flash that clears, no damage tint.</summary>
    private void RespawnCamera()
    {
        FreeKiller();
        CameraRig?.SetEnableTranslate(true);
        if (CameraBright.instance is { } bright)
        {
            bright.KR_SetBright(1, 0);
            bright.KR_SetDamageMin(0);
        }
    }
}
