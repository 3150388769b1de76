using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Lights a row of flares one after another, one at a time, every <see cref="_delay"/> seconds, for ever.</summary>
public class LightsGlowAnimator : Behaviour
{
    public List<LensFlare> _objects = new();
    public float _delay = 0.1f;

    protected override void Start() => StartRoutine(Glow());

    private IEnumerator Glow()
    {
        int k = 0;
        while (true)
        {
            int count = _objects.Count;
            for (int i = 0; i < count; i++)
                if (_objects[i] != null)
                    _objects[i].Enabled = i == k % count;
            k++;
            yield return new WaitForSeconds(_delay);
        }
    }
}
