using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// A plain PID controller: one caller feeds it an error each frame or physics step and reads the correction.
/// The integral is never reset or clamped, so one controller serves one caller.
/// </summary>
public class SimplePID : Behaviour
{
    /// <summary>The controller's label (the component's own name is the object's).</summary>
    public new string Name = "default";
    public float Kp = 1f;
    public float Ki;
    public float Kd = 0.2f;
    public float lastError;
    public float P, I, D;
    public float _result;

    /// <summary>The correction for this error, with the step time of the current frame or physics step.</summary>
    public float UpdateOutput(float error) => UpdateOutput(error, Time.DeltaTime);

    /// <summary>The correction for this error after <paramref name="dt"/> seconds (no derivative for a zero step).</summary>
    public float UpdateOutput(float error, float dt)
    {
        P = error;
        I += dt * error;
        D = dt > 0f ? (error - lastError) / dt : 0f;
        lastError = error;
        _result = Kp * P + Ki * I + Kd * D;
        return _result;
    }
}
