/*
 * Checks the drawing resources a renderer relies on: material defaults and copies, shader
 * fallback, pooled render textures, texture pixel order and quality levels. Shader limits and
 * quality settings are static, so the tests that change them put values back in a finally block,
 * or a failed assertion would leak into later tests.
 */
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Desktop.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Unset_properties_read_as_neutral_values()
    {
        var m = new Material();
        Assert.Equal(Shader.Default, m.Shader);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.White, m.GetColor("_TintColor"));
        // The neutral value depends on the name: opacity reads as 1, so an unset material is fully
        // visible, while an unknown float reads as 0.
        Assert.Equal(1f, m.GetFloat("_Opacity"));
        Assert.Equal(0f, m.GetFloat("_Anything"));
        Assert.Null(m.MainTexture);
        // The vector packs the texture scale in X and Y and the offset in Z and W.
        Assert.Equal(new Vector4(1, 1, 0, 0), m.TextureST("_MainTex"));
        Assert.Equal(2000, m.RenderQueue);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var tex = new Texture2D(2, 2);
        var a = new Material(Shader.Default, Color.Red) { RenderQueue = 2450 };
        a.SetTexture("_CamoTex", tex);
        a.MainTextureOffset = new Vector2(0.5f, 0);
        a.MainTextureScale = new Vector2(2, 3);
        var b = new Material(a);
        b.Color = Color.Blue;
        b.SetFloat("_Opacity", 0.25f);

        Assert.Equal(Color.Red, a.Color);
        Assert.Equal(1f, a.GetFloat("_Opacity"));
        Assert.Same(tex, b.GetTexture("_CamoTex"));
        Assert.Equal(new Vector4(2, 3, 0.5f, 0), b.TextureST("_MainTex"));
        Assert.Equal(2450, b.RenderQueue);
        Assert.True(b.HasProperty("_CamoTex"));
        Assert.False(b.HasProperty("_Nothing"));
    }

    [Fact]
    public void Render_queue_follows_the_shader_until_set()
    {
        var m = new Material(Shader.Find(Shader.TransparentName));
        Assert.Equal(3000, m.RenderQueue);
        m.RenderQueue = 3100;
        Assert.Equal(3100, m.RenderQueue);
        // A queue of -1 drops the material's own value, so the shader's 3000 shows through again.
        m.RenderQueue = -1;
        Assert.Equal(3000, m.RenderQueue);
    }

    [Fact]
    public void Shaders_fall_back_below_the_allowed_level_of_detail()
    {
        var cheap = new Shader("Test/Cheap") { Lod = 100 };
        var rich = new Shader("Test/Rich") { Lod = 300, Fallback = cheap };
        Shader.Register(rich);
        Assert.Same(rich, Shader.Find("Test/Rich"));
        Assert.Null(Shader.Find("Test/Missing"));
        try
        {
            Assert.Same(rich, rich.Resolve());
            // The limit of 200 rules out the rich shader's 300 but admits the fallback's 100. The
            // shader's own limit of 150, tried next, has the same effect with the global one
            // lifted.
            Shader.GlobalMaximumLod = 200;
            Assert.Same(cheap, rich.Resolve());
            Shader.GlobalMaximumLod = int.MaxValue;
            rich.MaximumLod = 150;
            Assert.Same(cheap, rich.Resolve());
        }
        finally
        {
            Shader.GlobalMaximumLod = int.MaxValue;
            rich.MaximumLod = int.MaxValue;
        }
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size()
    {
        var a = RenderTexture.GetTemporary(64, 32, 16);
        RenderTexture.ReleaseTemporary(a);
        // Releasing twice must not pool the texture twice, or the two requests below would both be
        // handed the same one.
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 16));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 16));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 64, 16));
    }

    [Fact]
    public void Textures_keep_their_pixels_bottom_row_first()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, new Color32(9, 8, 7, 255));
        // Pixels run row by row from the bottom, so (2, 1) in a texture 3 wide is at 1 × 3 + 2 =
        // 5.
        Assert.Equal(new Color32(9, 8, 7, 255), t.GetPixels32()[5]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        int v = t.Version;
        t.Apply();
        Assert.True(t.Version > v);
    }
}

public class QualitySettingsTests
{
    [Fact]
    public void Levels_clamp_and_report_real_changes_once()
    {
        QualitySettings.Configure("Fast", "Good", "Best");
        var seen = new List<(int, int)>();
        void OnChange(int a, int b) => seen.Add((a, b));
        QualitySettings.ActiveQualityLevelChanged += OnChange;
        try
        {
            Assert.Equal(3, QualitySettings.Count);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            QualitySettings.SetQualityLevel(0);
            QualitySettings.SetQualityLevel(0);
            // Level 7 is clamped to the last index, 2. The repeated 0 above raises no event, so
            // only (2, 0) and (0, 2) are seen.
            QualitySettings.SetQualityLevel(7, applyExpensiveChanges: false);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.False(QualitySettings.ExpensiveChangesApplied);
            Assert.Equal(new[] { (2, 0), (0, 2) }, seen);
        }
        finally
        {
            QualitySettings.ActiveQualityLevelChanged -= OnChange;
            QualitySettings.Configure("Low", "Medium", "High");
        }
    }
}
