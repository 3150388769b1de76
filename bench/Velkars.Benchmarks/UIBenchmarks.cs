using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Benchmarks;

/// <summary>
/// The canvas pass's managed cost on a HUD-sized screen: one 1920 × 1080 canvas with 400 images (simple, sliced,
/// horizontally and radially filled, some rotated and masked) and 100 texts of about 20 characters with colour
/// tags. "Build" makes the frame's draw list with every layout cached; "Build, 20 texts changed" changes 20 texts
/// first (as counters and timers do every frame), so their layouts are made again.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private HeadlessHost _host = null!;
    private CanvasSystem _system = null!;
    private readonly List<Text> _texts = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1;
        var sprite = Sprite.Create(new Texture2D(32, 32, new Color32(255, 255, 255, 255)), 100, new Vector4(8, 8, 8, 8));
        var mask = RectTransform.Create("Mask", go.Transform, new Vector2(0, -300), new Vector2(600, 300));
        mask.GameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 400; i++)
        {
            var parent = i % 10 == 0 ? mask : go.Transform;
            var img = RectTransform.Create("Image" + i, parent, new Vector2(i % 20 * 90 - 900, i / 20 * 50 - 500), new Vector2(80, 40))
                .GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            img.Type = (ImageType)(i % 4 == 2 ? 0 : i % 4);
            img.FillMethod = i % 8 < 4 ? FillMethod.Horizontal : FillMethod.Radial360;
            img.FillAmount = 0.3f + i % 7 * 0.1f;
            if (i % 5 == 0)
                img.Transform.LocalEulerAngles = new Vector3(0, 0, i);
        }
        for (int i = 0; i < 100; i++)
        {
            var t = RectTransform.Create("Text" + i, go.Transform, new Vector2(i % 10 * 180 - 900, i / 10 * 60 - 300), new Vector2(170, 50))
                .GameObject.AddComponent<Text>();
            t.FontSize = 24;
            t.Value = $"<color=#ffcc00>Kills</color> {i} of <b>{i * 3}</b>";
            _texts.Add(t);
        }
        _host.Step();
        _system = EngineSystems.Get<CanvasSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Build, 400 images + 100 texts")]
    public int Build() => _system.Build().Commands.Count;

    [Benchmark(Description = "Build, 20 texts changed")]
    public int BuildWithChangedTexts()
    {
        _frame++;
        for (int i = 0; i < 20; i++)
            _texts[i].Value = $"<color=#ffcc00>Time</color> {_frame}:{i:00}";
        return _system.Build().Commands.Count;
    }
}
