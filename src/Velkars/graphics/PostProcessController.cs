using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>The battle scene's screen post-processing; for now it keeps the chromatic-aberration strength it is given.</summary>
public class PostProcessController : Behaviour
{
    private float _aberration;

    /// <summary>Chromatic-aberration strength of the colour-correction stage; 0 switches the effect off.</summary>
    public float Aberration
    {
        get => _aberration;
        set => _aberration = value < 0 ? 0 : value;
    }

    public bool AberrationEnabled => _aberration > 0;
}
