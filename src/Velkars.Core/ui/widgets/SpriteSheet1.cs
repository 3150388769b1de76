/*
 * Start works out the size of one cell and finds the renderer, switching the component off when
 * there is none. Update turns the scene time into a position on the sheet and touches the material
 * only when that position has changed.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.UI.Widgets;

/// <summary>Slides its renderer's texture along a sheet of <see cref="_uvTieX"/> × <see cref="_uvTieY"/> cells at <see cref="_fps"/>.</summary>
public class SpriteSheet1 : Behaviour
{
    public float _uvTieX = 1;
    public float _uvTieY = 1;
    public float _fps = 10;
    public int _turbo = 1;
    public Vector2 _size;
    public Renderer? _myRenderer;
    public float _lastIndex = -1;

    protected override void Start()
    {
        _size = new Vector2(1 / _uvTieX, 1 / _uvTieY);
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer == null)
            Enabled = false;
    }

    protected override void Update()
    {
        if (_myRenderer?.Material is not { } material)
            return;
        float cells = _uvTieX * _uvTieY;
        // The remainder wraps the position: 2.1 s at 10 fps, turbo 1 and 4 × 2 cells give 21 % 8 =
        // 5. The fraction is kept, so the texture slides.
        float index = cells > 0 ? Time.TimeSinceSceneLoad * _fps * _turbo % cells : 0;
        if (index == _lastIndex)
            return;
        material.MainTextureOffset = new Vector2(index % _uvTieX * _size.X, 1);
        material.MainTextureScale = _size;
        _lastIndex = index;
    }
}
