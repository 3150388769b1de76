/*
 * Ties a helicopter's kill-camera and respawn events to two switches: the follower's
 * IsControlByUser and this component's isCameraLocked. Start subscribes and launches a routine
 * that calls PlaceOnKiller at the end of each frame; while the lock is set, that call can
 * overwrite the position the follower gave the camera body. A respawn flips both switches back,
 * and OnDestroy removes the handlers.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// On the local helicopter: when the kill camera takes over, the player's turn control is taken away and the
/// camera is glued to the killer every frame; the next respawn gives the control back.
/// </summary>
public class CopterKillerCameraCorrector : Behaviour
{
    public VehShipCopter? copterShip;
    public CameraControl? cameraControl;
    public CameraTranslateCopter? cameraTranslateCopter;
    [NonSerialized] public Engine.Networking.NetworkView? sessionView;
    public bool isCameraLocked;
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        sessionView = GetComponent<Engine.Networking.NetworkView>();
        copterShip = GetComponent<VehShipCopter>();
        if (copterShip == null || !copterShip._isGlobalPlayer)
        {
            // On any other vehicle the component removes itself before subscribing, so _subscribed
            // stays false and OnDestroy has nothing to undo.
            Destroy(this);
            return;
        }
        cameraControl = copterShip.CameraRig ?? CameraControl.instance;
        // Null when the rig's follower is of another type; the two control methods then do
        // nothing, while PlaceOnKiller still works through cameraControl.
        cameraTranslateCopter = cameraControl?.CameraTranslate as CameraTranslateCopter;
        copterShip.OnKillCameraEnabled += DisableCameraControl;
        copterShip.OnKillCameraEnabled += LockCameraRotationOnKiller;
        copterShip.OnRespawn += UnlockCameraRotationOnKiller;
        copterShip.OnRespawn += EnableCameraControl;
        _subscribed = true;
        StartRoutine(AfterEveryFrame());
    }

    /// <summary>The placement on the killer runs at the end of every frame, after the frame's follow step.</summary>
    private System.Collections.IEnumerator AfterEveryFrame()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            PlaceOnKiller();
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || copterShip == null)
            return;
        copterShip.OnKillCameraEnabled -= DisableCameraControl;
        copterShip.OnKillCameraEnabled -= LockCameraRotationOnKiller;
        copterShip.OnRespawn -= UnlockCameraRotationOnKiller;
        copterShip.OnRespawn -= EnableCameraControl;
    }

    public void EnableCameraControl(VehShip vehicle)
    {
        if (cameraTranslateCopter != null) cameraTranslateCopter.IsControlByUser = true;
    }

    public void DisableCameraControl()
    {
        // Stops only the player's turning: the follower goes on writing the body's place in its
        // own step, so the placement on the killer has to come after it.
        if (cameraTranslateCopter != null) cameraTranslateCopter.IsControlByUser = false;
    }

    public void LockCameraRotationOnKiller() => isCameraLocked = true;

    public void UnlockCameraRotationOnKiller(VehShip vehicle) => isCameraLocked = false;

    public void PlaceOnKiller()
    {
        if (!isCameraLocked || copterShip?.Killer is not { } killer || cameraControl == null)
            return;
        // Without a kill view the body keeps its position and the rig is only turned toward the
        // killer.
        if (killer.GetKillDir() is { } view)
            cameraControl.Body.Position = view.Transform.Position;
        cameraControl.Transform.LookAt(killer.Transform.Position, Vec3.Up);
    }
}
