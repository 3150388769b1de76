using System.Numerics;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Scenes;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "SeaViewTest": the coast level seen from low over the sea, looking across the water at the highest ground, so
/// the sea's mirror image of the land (and the sky) fills the lower half of the picture.
/// </summary>
public static class SeaViewTestScene
{
    public const string Name = "SeaViewTest";
    /// <summary>The eye's height over the sea and its distance out from the shore (world units).</summary>
    public const float EyeHeight = 6f, OffShore = 420f;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var design = LevelContent.Find(LevelContent.Coast)!;
        var level = LevelBuilder.Build(design);
        var (eye, lookAt) = View(level.Terrain);
        var holder = level.Camera.GameObject.AddComponent<HeldView>();
        holder.Eye = eye;
        holder.LookAt = lookAt;
        holder.Place();
    }

    /// <summary>The eye out at sea facing the highest ground across open water, and the point it looks at.</summary>
    public static (Vector3 Eye, Vector3 LookAt) View(LevelTerrain terrain)
    {
        float half = terrain.Size * 0.45f, step = terrain.Size / 80f;
        var peak = Vector3.Zero;
        float best = float.MinValue;
        for (float x = -half; x <= half; x += step)
            for (float z = -half; z <= half; z += step)
                if (terrain.HeightAt(x, z) is var h && h > best)
                {
                    best = h;
                    peak = new Vector3(x, h, z);
                }
        // The direction from the peak that reaches the sea soonest and stays on open water beyond.
        (Vector3 Shore, Vector3 Out, float Distance)? pick = null;
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            for (float s = step; s < terrain.Size; s += step * 0.5f)
            {
                var at = peak + d * s;
                if (terrain.HeightAt(at.X, at.Z) >= -0.5f)
                    continue;
                bool open = true;
                for (float t = 0; t < OffShore * 2f && open; t += step * 0.5f)
                    open = terrain.HeightAt(at.X + d.X * t, at.Z + d.Z * t) < -0.5f;
                if (open && (pick == null || s < pick.Value.Distance))
                    pick = (new Vector3(at.X, 0, at.Z), d, s);
                break;
            }
        }
        var (shore, outward, _) = pick ?? (new Vector3(peak.X, 0, peak.Z), Vector3.UnitZ, 0f);
        var eye = shore + outward * OffShore + new Vector3(0, EyeHeight, 0);
        var lookAt = new Vector3(peak.X, best * 0.15f, peak.Z);
        return (eye, lookAt);
    }

    /// <summary>Keeps the camera on its view whatever the battle camera rig would do without a plane.</summary>
    private sealed class HeldView : Behaviour
    {
        public Vector3 Eye, LookAt;

        public void Place()
        {
            Transform.Position = Eye;
            Transform.Rotation = Quat.LookRotation(LookAt - Eye, Vector3.UnitY);
        }

        protected override void LateUpdate() => Place();
    }
}
