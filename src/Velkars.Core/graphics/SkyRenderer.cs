using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>Puts one sky pass ("Skybox") on its camera and re-records it before every render of that camera.</summary>
public class SkyRenderer : Behaviour, ICameraRenderCallbacks
{
    public Mesh? SkyboxMesh;
    public Material? SkyboxMaterial;
    [NonSerialized] private bool _Initialized;
    [NonSerialized] private Camera? _Camera;
    [NonSerialized] private SkyPass? _CommandBuffer;

    /// <summary>The pass attached now, or null.</summary>
    public SkyPass? Pass => _CommandBuffer;

    /// <summary>How many passes this renderer has attached over its life (one per enabling).</summary>
    public int PassesAttached { get; private set; }

    public void Initialize()
    {
        if (_Camera != null && _CommandBuffer != null)
            return;
        _Initialized = true;
        _Camera = this.GetComponentSafe<Camera>();
        if (_Camera == null)
            return;
        _CommandBuffer = new SkyPass("Skybox");
        _CommandBuffer.AttachTo(_Camera);
        PassesAttached++;
    }

    public bool Initialized => _Initialized;

    public void OnPreRender()
    {
        Initialize();
        if (_CommandBuffer == null)
            return;
        _CommandBuffer.Clear();
        _CommandBuffer.DrawMesh(SkyboxMesh, Matrix4x4.CreateTranslation(Transform.Position), SkyboxMaterial);
    }

    protected override void OnDisable()
    {
        _Initialized = false;
        if (_Camera != null && _CommandBuffer != null)
            _CommandBuffer.Detach();
        _Camera = null;
        _CommandBuffer = null;
    }
}
