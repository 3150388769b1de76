using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Store;

/// <summary>
/// The treasure chests, modelled in code: a planked box with metal bands and corner caps, a lid hinged at the back
/// with a lock plate, and a glow inside that swells as the lid flies open. Each rarity has its wood and metal.
/// The animator idles (a slow bob and a small rock), then on "Open" jolts, throws the lid up past its rest
/// and lets it settle, while the chest squashes and springs.
/// </summary>
public static class ChestModels
{
    public const string LidName = "Lid", GlowName = "Glow", BodyName = "Body";
    public const string IdleState = "Idle", OpenState = "Open";
    public const float OpenSeconds = 1.1f;
    /// <summary>Where the lid rests when open (degrees about its hinge).</summary>
    public const float OpenLidAngle = -82f;

    public const float Width = 1.3f, Height = 0.72f, Depth = 0.86f, LidHeight = 0.3f;

    /// <summary>Wood, metal and glow colours by rarity: common, rare, epic, legendary.</summary>
    public static readonly (Color32 Wood, Color32 Plank, Color32 Metal, Color32 Glow)[] Looks =
    [
        (new Color32(150, 98, 56, 255), new Color32(118, 74, 40, 255), new Color32(150, 156, 166, 255), new Color32(255, 236, 170, 255)),
        (new Color32(58, 92, 150, 255), new Color32(40, 66, 116, 255), new Color32(196, 206, 222, 255), new Color32(170, 220, 255, 255)),
        (new Color32(110, 58, 150, 255), new Color32(82, 40, 116, 255), new Color32(230, 186, 80, 255), new Color32(236, 180, 255, 255)),
        (new Color32(170, 36, 40, 255), new Color32(128, 24, 28, 255), new Color32(250, 206, 72, 255), new Color32(255, 220, 120, 255)),
    ];

    /// <summary>One chest model per rarity, each hidden (templates for the opening screen).</summary>
    public static GameObject[] BuildAll(AnimatorController controller)
    {
        var models = new GameObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            models[i] = Build(i, controller);
            models[i].SetActive(false);
        }
        return models;
    }

    public static GameObject Build(int rarity, AnimatorController? controller = null)
    {
        var look = Looks[Math.Clamp(rarity, 0, Looks.Length - 1)];
        var root = new GameObject("Chest" + rarity);
        var body = Part(root.Transform, BodyName, Vector3.Zero);
        float w = Width, h = Height, d = Depth;
        var b = new MeshBuilder().Tint(look.Wood).At(new Vector3(0, h / 2, 0)).AddBox(new Vector3(w, h, d));
        // Planks: darker grooves across the front and back.
        for (int i = 1; i < 4; i++)
        {
            float y = h * i / 4f;
            b.Tint(look.Plank).At(new Vector3(0, y, -d / 2 - 0.005f)).AddBox(new Vector3(w * 0.98f, 0.025f, 0.02f));
            b.At(new Vector3(0, y, d / 2 + 0.005f)).AddBox(new Vector3(w * 0.98f, 0.025f, 0.02f));
        }
        // Metal: two bands round the box, the rim and the corner caps.
        foreach (float x in new[] { -w * 0.3f, w * 0.3f })
            b.Tint(look.Metal).At(new Vector3(x, h / 2, 0)).AddBox(new Vector3(0.09f, h + 0.02f, d + 0.04f));
        b.Tint(look.Metal).At(new Vector3(0, h - 0.03f, 0)).AddBox(new Vector3(w + 0.04f, 0.06f, d + 0.04f));
        b.At(new Vector3(0, 0.03f, 0)).AddBox(new Vector3(w + 0.04f, 0.06f, d + 0.04f));
        foreach (float x in new[] { -w / 2, w / 2 })
            foreach (float z in new[] { -d / 2, d / 2 })
                b.At(new Vector3(x, h / 2, z)).AddBox(new Vector3(0.1f, h + 0.04f, 0.1f));
        // The inside, dark, seen when the lid is up.
        b.Tint(new Color32(30, 20, 14, 255)).At(new Vector3(0, h + 0.001f, 0)).AddBox(new Vector3(w * 0.9f, 0.004f, d * 0.86f));
        body.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Chest body " + rarity);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Chest" };

        // The lid turns about the hinge at the top back edge.
        var lid = Part(root.Transform, LidName, new Vector3(0, h, d / 2));
        var l = new MeshBuilder().Tint(look.Wood).At(new Vector3(0, LidHeight * 0.4f, -d / 2)).AddBox(new Vector3(w + 0.02f, LidHeight * 0.8f, d + 0.02f))
            .Tint(look.Plank).At(new Vector3(0, LidHeight * 0.88f, -d / 2)).AddBox(new Vector3(w * 0.92f, LidHeight * 0.2f, d * 0.8f))
            .Tint(look.Metal).At(new Vector3(0, LidHeight * 0.04f, -d / 2)).AddBox(new Vector3(w + 0.05f, 0.07f, d + 0.05f));
        foreach (float x in new[] { -w * 0.3f, w * 0.3f })
            l.At(new Vector3(x, LidHeight * 0.5f, -d / 2)).AddBox(new Vector3(0.09f, LidHeight + 0.02f, d + 0.05f));
        // The lock plate hangs from the lid's front edge over the box.
        l.Tint(look.Metal).At(new Vector3(0, -0.05f, -d - 0.03f)).AddBox(new Vector3(0.2f, 0.24f, 0.04f))
            .Tint(new Color32(20, 16, 12, 255)).At(new Vector3(0, -0.08f, -d - 0.055f)).AddBox(new Vector3(0.04f, 0.08f, 0.01f));
        lid.AddComponent<MeshFilter>().SharedMesh = l.ToMesh("Chest lid " + rarity);
        lid.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Chest lid" };

        // The treasure's glow: small and hidden in the box until the lid opens.
        var glow = Part(root.Transform, GlowName, new Vector3(0, h, 0));
        glow.Transform.LocalScale = Vector3.Zero;
        glow.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(look.Glow).AddSphere(0.45f, 16, 10).ToMesh("Chest glow");
        var unlit = Shader.Find(Shader.UnlitName) ?? Shader.Default;
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material(unlit, Color.White) { Name = "Chest glow" };

        var opener = root.AddComponent<ChestLid>();
        opener.Lid = lid.Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        return root;
    }

    private static GameObject Part(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Idle (bob and rock, looping) and Open (jolt, lid flung back with an overshoot, glow swelling), by the trigger "Open".</summary>
    public static AnimatorController Controller()
    {
        var idle = new AnimationClip("Chest idle") { WrapMode = WrapMode.Loop }
            .SetCurve(BodyName, typeof(Transform), "localPosition.y", AnimationCurve.Polyline(0, 2.4f, 0f, 0.05f, 0f));
        var open = new AnimationClip("Chest open")
            .SetCurve(BodyName, typeof(Transform), "localPosition.y", AnimationCurve.Polyline(0, 0.5f, 0f, 0.18f, 0f, -0.03f, 0f))
            .SetCurve(GlowName, typeof(Transform), "localScale.x", AnimationCurve.Polyline(0, OpenSeconds, 0f, 0f, 1.5f, 1.1f, 1f))
            .SetCurve(GlowName, typeof(Transform), "localScale.y", AnimationCurve.Polyline(0, OpenSeconds, 0f, 0f, 1.5f, 1.1f, 1f))
            .SetCurve(GlowName, typeof(Transform), "localScale.z", AnimationCurve.Polyline(0, OpenSeconds, 0f, 0f, 1.5f, 1.1f, 1f));
        var controller = new AnimatorController("Chest");
        controller.AddParameter(ChestManager.OpenTrigger, AnimatorControllerParameterType.Trigger);
        var idleState = controller.AddState(IdleState, idle);
        var openState = controller.AddState(OpenState, open);
        idleState.AddTransition(openState).If(ChestManager.OpenTrigger).Fade(0.05f);
        controller.BaseLayer.DefaultState = idleState;
        return controller;
    }
}

/// <summary>Swings a chest's lid about its hinge along a curve of degrees over time, once opened.</summary>
public class ChestLid : Behaviour
{
    public Transform? Lid;
    public AnimationCurve Curve = AnimationCurve.Polyline(0, ChestModels.OpenSeconds, 0f, 0f, -89f, ChestModels.OpenLidAngle + 6f, ChestModels.OpenLidAngle);
    [NonSerialized] private float _openedAt = -1;

    public bool IsOpen => _openedAt >= 0;

    public void Open()
    {
        if (_openedAt < 0)
            _openedAt = Time.Now;
    }

    protected override void Update()
    {
        if (_openedAt < 0 || Lid == null)
            return;
        float degrees = Curve.Evaluate(Time.Now - _openedAt);
        Lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
