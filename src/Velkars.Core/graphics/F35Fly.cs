using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>A prop aircraft flying straight on along the world's forward, <see cref="speed"/> units a frame.</summary>
public class F35Fly : Behaviour
{
    public float speed = 1f;

    protected override void Update() => Transform.Position += Vector3.UnitZ * speed;
}
