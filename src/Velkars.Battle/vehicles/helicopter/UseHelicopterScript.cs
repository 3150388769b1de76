/*
 * Runs boarding and leaving as one routine, Action, where 1 boards and 2 leaves. Start looks up
 * the walker by name and boards at once, so the player begins inside; Update then starts the
 * leaving routine on E. The waitTime flag is shared by both directions and keeps them from
 * overlapping, while inCar decides whether E counts.
 */
using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles;

/// <summary>
/// A walking player gets into a helicopter and out again (key E): the walker hides and rides along, the
/// helicopter's controls switch on, and on the way out the walker is put down at the exit point.
/// </summary>
public class UseHelicopterScript : Behaviour
{
    public GameObject? controller;
    public bool inCar;
    public GameObject? vehicleScript;
    public GameObject? vehicle;
    public GameObject? fpCamera;
    public bool waitTime;
    public Transform? getOutPosition;
    public Engine.Audio.AudioClip? startEngine, handbrake;
    public string TargetName = "PlayerController";

    protected override void Start()
    {
        controller = GameObject.Find(TargetName);
        StartRoutine(Action(1));
    }

    protected override void Update()
    {
        // GetKey is true on each frame the key is held, so this may start many routines; waitTime
        // ends the extra ones at once.
        if (inCar && EngineInput.GetKey(KeyCode.E))
            StartRoutine(Action(2));
    }

    public virtual IEnumerator Action(int useVehicle)
    {
        if (waitTime)
            yield break;
        waitTime = true;
        var flight = vehicleScript?.GetComponent<HelicopterControllerNew>();
        if (useVehicle == 1)
        {
            controller?.SetActive(false);
            vehicle?.SetActive(true);
            fpCamera?.SetActive(true);
            inCar = true;
            if (controller != null && vehicleScript != null)
            {
                // Only the heading is copied, which keeps the walker upright when the helicopter
                // is pitched or rolled.
                controller.Transform.EulerAngles = new Vector3(0f, vehicleScript.Transform.EulerAngles.Y, 0f);
                controller.Transform.Position = Transform.Position + Transform.Right * 2f;
                if (vehicle != null)
                    controller.Transform.SetParent(vehicle.Transform);
            }
            // The controls come on 0.4 seconds after boarding, and waitTime stays set until then,
            // so E cannot start leaving during the pause.
            yield return new WaitForSeconds(0.4f);
            if (flight != null)
                flight.controlsEnabled = true;
            waitTime = false;
        }
        else if (useVehicle == 2)
        {
            fpCamera?.SetActive(false);
            // Cleared before the pause below, so holding E does not start another exit once
            // waitTime drops.
            inCar = false;
            if (flight != null)
                flight.controlsEnabled = false;
            if (controller != null)
            {
                // Detached first, so the walker no longer follows the helicopter when it is placed
                // and shown.
                controller.Transform.SetParent(null);
                if (vehicle != null)
                    controller.Transform.EulerAngles = new Vector3(0f, vehicle.Transform.EulerAngles.Y, 0f);
                if (getOutPosition != null)
                    controller.Transform.Position = getOutPosition.Position;
                controller.SetActive(true);
            }
            yield return new WaitForSeconds(0.3f);
            waitTime = false;
        }
    }
}
