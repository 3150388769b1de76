using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Desktop;

/// <summary>
/// The "EngineTest" scene's input and sound probe: an unlit cyan cube in front of the camera that the
/// keyboard (W A S D, arrows), the gamepad's sticks and the mouse move, and that plays sounds: an engine hum
/// whose pitch follows its speed, a beep on "Jump" (Space, gamepad north), a click and a colour change (red, and back)
/// on the primary mouse button, an explosion on F. At exit it logs where it ended and what it did, so tests can
/// compare runs.
/// </summary>
public sealed class EngineTestInputProbe : Behaviour
{
    public const string ObjectName = "Input Probe";
    public const string ReportPrefix = "Input probe: ";
    public static readonly Vector3 StartPosition = new(0, 0.6f, -4.5f);
    public const float Size = 0.6f;
    public const float Speed = 3f;
    public static readonly Color Idle = new(0f, 1f, 1f);
    public static readonly Color Clicked = new(1f, 0f, 0f);

    private Material _material = null!;
    private AudioSource _hum = null!, _voice = null!;
    private AudioClip _beep = null!, _click = null!, _boom = null!;
    private bool _clicked;
    private int _beeps, _clicks, _booms;

    /// <summary>Adds the probe, and a listener on the main camera, to the scene being built.</summary>
    public static void Create()
    {
        var go = new GameObject(ObjectName);
        go.Transform.Position = StartPosition;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(Size, Size, Size));
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UnlitName)) { Name = ObjectName, Color = Idle };
        go.AddComponent<EngineTestInputProbe>();
        GameObject.FindWithTag(Camera.MainCameraTag)?.AddComponent<AudioListener>();
    }

    protected override void Awake()
    {
        _material = GetComponent<MeshRenderer>()!.SharedMaterial!;
        _beep = AudioSynth.Tone("beep", 880f, 0.15f, Waveform.Square, 0.3f);
        _click = AudioSynth.Tone("click", 1760f, 0.04f, Waveform.Triangle, 0.4f);
        _boom = AudioSynth.Explosion("boom", 1.2f);
        _hum = GameObject.AddComponent<AudioSource>();
        _hum.Clip = AudioSynth.EngineHum("hum", 55f, 1f, 0.5f);
        _hum.Loop = true;
        _hum.Volume = 0.25f;
        _hum.SpatialBlend = 1f;
        _hum.Play();
        _voice = GameObject.AddComponent<AudioSource>();
        _voice.PlayOnAwake = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var move = new Vector3(VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("CameraY"), VirtualInput.GetAxis("Vertical"));
        var p = Transform.Position + move * Speed * dt;
        // The wheel and the right mouse button with "Mouse Y" lift it too.
        p.Y += Engine.Input.Input.GetAxis("Mouse ScrollWheel") * 2f;
        if (Engine.Input.Input.GetMouseButton(1))
            p.Y += Engine.Input.Input.GetAxis("Mouse Y") * 0.05f;
        p.Y = Math.Clamp(p.Y, 0.3f, 3f);
        Transform.Position = p;
        _hum.Pitch = 1f + move.Length() * 0.5f;

        if (VirtualInput.GetButtonDown("Jump"))
        {
            _voice.PlayOneShot(_beep);
            _beeps++;
        }
        if (Engine.Input.Input.GetMouseButtonDown(0))
        {
            _clicked = !_clicked;
            _material.Color = _clicked ? Clicked : Idle;
            _voice.PlayOneShot(_click);
            _clicks++;
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.F))
        {
            AudioSource.PlayClipAtPoint(_boom, p);
            _booms++;
        }
    }

    /// <summary>One line: position, colour and counts.</summary>
    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"{ReportPrefix}at {Transform.Position.X:0.000} {Transform.Position.Y:0.000} {Transform.Position.Z:0.000}, {(_clicked ? "red" : "cyan")}, beeps {_beeps}, clicks {_clicks}, explosions {_booms}, hum playing {_hum.IsPlaying}");

    protected override void OnApplicationQuit() => Log.Info(Report());
}
