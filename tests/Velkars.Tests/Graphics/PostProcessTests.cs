/*
 * Checks the blur, the colour grade and the controller that runs them by giving them fake graphics
 * devices and reading back the copies these record. Kernel arithmetic comes first, then the blur's
 * passes, the grade with its switches and buffers, and last the controller's choice between
 * grading in the scene's programs and grading the finished picture, with the regions its glow
 * covers. The controller is built in two ways, with AddComponent for the menu and AddTo for the
 * battle. The active device, the game settings and the engine quality level are static, so a test
 * that replaces the device restores it in a finally block, and one that changes the levels forgets
 * the settings and returns the quality to 1. Without that, later tests would draw into an old
 * recorder or run at the wrong level.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Graphics.PostProcessing;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class PostProcessTests : ClientWorld
{
    /// <summary>
    /// The taps on one side are read in pairs, so a radius needs half of it, rounded up, plus one
    /// for the centre: radius 4 gives 2 + 1 = 3, and radius 5 gives 3 + 1 = 4 because its odd tap
    /// is read alone.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(9, 6)]
    [InlineData(10, 6)]
    public void A_kernel_folds_to_half_its_taps_plus_the_centre_and_sums_to_one(int radius, int iterations)
    {
        var kernel = BlurModule.GenerateKernel(radius);
        Assert.Equal(iterations, kernel.Iterations);
        Assert.Equal(radius + 1, kernel.Weights.Length);
        Assert.Equal(radius + 1, kernel.Offsets.Length);
        // The centre counts once and the other samples twice, because the kernel holds one side
        // only and the shader mirrors it. A sum away from 1 would brighten or darken the picture.
        float sum = kernel.Weights[0];
        for (int i = 1; i < kernel.Iterations; i++)
            sum += 2 * kernel.Weights[i];
        Assert.Equal(1f, sum, 4);
        Assert.Equal(0f, kernel.Offsets[0]);
        // The arrays are sized by the radius, not by the samples left after folding, so the tail
        // must be zero. At radius 10, six of the eleven slots are used and slots 6 to 10 stay
        // empty.
        for (int i = kernel.Iterations; i <= radius; i++)
            Assert.Equal(0f, kernel.Weights[i]);
    }

    [Fact]
    public void Folding_merges_neighbouring_taps_into_one_sample_between_them()
    {
        // One side of a kernel that sums to 1: 0.4 + 2 × (0.1 + 0.1 + 0.05 + 0.05). With an even
        // radius, taps 1 and 2 fold into weight 0.2 at offset 1.5, and taps 3 and 4 into weight
        // 0.1 at 3.5. Equal weights put the sample halfway between its two taps.
        float[] k = [0.4f, 0.1f, 0.1f, 0.05f, 0.05f];
        var even = BlurModule.OptimizeKernel(k, 4);
        // Compared exactly, which works because adding two equal floats only doubles them. The
        // pairs of unequal weights further down are compared to five digits instead.
        Assert.Equal([0.4f, 0.2f, 0.1f, 0, 0], even.Weights);
        Assert.Equal(1.5f, even.Offsets[1], 5);
        Assert.Equal(3.5f, even.Offsets[2], 5);
        // With an odd radius tap 1 has no partner and stays whole at offset 1, and the pairs start
        // at tap 2. Each pair's offset is its weighted mean, so it leans to the heavier tap: (2 ×
        // 0.1 + 3 × 0.05) / 0.15 is about 2.33, not 2.5.
        float[] odd = [0.3f, 0.15f, 0.1f, 0.05f, 0.03f, 0.02f];
        var folded = BlurModule.OptimizeKernel(odd, 5);
        Assert.Equal(4, folded.Iterations);
        Assert.Equal(0.15f, folded.Weights[1]);
        Assert.Equal(1f, folded.Offsets[1]);
        Assert.Equal(0.15f, folded.Weights[2], 5);
        Assert.Equal((2 * 0.1f + 3 * 0.05f) / 0.15f, folded.Offsets[2], 5);
        Assert.Equal((4 * 0.03f + 5 * 0.02f) / 0.05f, folded.Offsets[3], 5);
        // Kernels are made once per radius.
        var blur = new BlurModule();
        Assert.Same(blur.GetKernel(3), blur.GetKernel(3));
    }

    /// <summary>
    /// The rows fit a radius of ten times the intensity and a scale of 0.15 + 0.85 × (1 −
    /// intensity)². At 0.5 that is 0.15 + 0.2125 = 0.3625, so a stronger blur works on a much
    /// smaller copy. At 0.05 the radius comes down to 0 while the copy is still slightly reduced.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 0.15f, 1920, 1080, 288, 162)]
    [InlineData(0.5f, 5, 0.3625f, 1920, 1080, 696, 391)]
    [InlineData(0.05f, 0, 0.9167f, 1280, 720, 1173, 660)]
    public void The_blur_radius_and_its_reduced_copy_follow_the_intensity(float intensity, int radius, float scale, int w, int h, int rw, int rh)
    {
        var blur = new BlurModule { Intensity = intensity };
        Assert.Equal(radius, blur.Radius);
        Assert.Equal(scale, blur.Downscale, 3);
        // The casts drop the fraction: 1080 × 0.3625 is 391.5 and gives 391 rows.
        Assert.Equal((rw, rh), ((int)(blur.Downscale * w), (int)(blur.Downscale * h)));
    }

    /// <summary>Records each copy: its source, destination and whether the reducing variant was on.</summary>
    private sealed class BlitRecorder : IGraphicsDevice
    {
        /// <summary>
        /// The three lists grow together, so one index describes the same copy in each until a test
        /// clears some of them. The switches are read during the copy because the blur turns its
        /// variants off again afterwards, and the material would no longer show them.
        /// </summary>
        public readonly List<(Texture Source, RenderTexture? Destination, bool Reducing)> Blits = new();
        /// <summary>Each copy's glow threshold when the glow variant was on, else null.</summary>
        public readonly List<float?> Glows = new();
        /// <summary>Whether each copy blurred across and up and down at once.</summary>
        public readonly List<bool> Squares = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void Render(RenderView view) { }
        public void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea)
        {
            // Comparing with true turns the null of a copy without a material into false.
            Blits.Add((source, destination, material?.IsKeywordEnabled(BlurModule.ReduceKeyword) == true));
            Glows.Add(material?.IsKeywordEnabled(BlurModule.GlowKeyword) == true ? material.GetFloat("_Threshold") : null);
            Squares.Add(material?.IsKeywordEnabled(BlurModule.SquareKeyword) == true);
        }
    }

    /// <summary>
    /// An intensity of 0.6 takes a reduction, a pass across and a pass up and down. At 0.3 the
    /// kernel is small enough for one square pass after the reduction, and at 0 a plain halving
    /// pass takes its place.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 3)]
    [InlineData(0.3f, 2)]
    [InlineData(0f, 2)]
    public void The_bloom_threshold_is_worked_out_in_the_blur_s_last_pass_at_the_reduced_size(float intensity, int passes)
    {
        var recorder = new BlitRecorder();
        // The full name is needed: inside this namespace, Graphics alone means the namespace
        // Velkars.Tests.Graphics and not the engine class.
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            PostProcessShaders.Register();
            var blur = new BlurModule { Intensity = intensity };
            var bloom = new RenderTexture(160, 90, 0);
            blur.BlurInto(bloom, new RenderTexture(1280, 720), 0.68f);
            Assert.Equal(passes, recorder.Blits.Count);
            // Only the pass into the small buffer keeps the glow (without a blur, the halving pass after the reduction).
            Assert.Same(bloom, recorder.Blits[^1].Destination);
            // The threshold must arrive unchanged and in the last pass only. Cutting dark colours
            // earlier would work on texels that are not yet averaged, so the glow would differ
            // from one worked out at the small size.
            Assert.Equal(0.68f, recorder.Glows[^1]);
            Assert.All(recorder.Glows.SkipLast(1), g => Assert.Null(g));
            Assert.True(recorder.Blits[0].Reducing);
            // Left off afterwards, so a plain blur with the same program keeps every colour.
            Assert.False(blur.RenderMaterial!.IsKeywordEnabled(BlurModule.GlowKeyword));
            Assert.False(blur.RenderMaterial!.IsKeywordEnabled(BlurModule.SquareKeyword));
            // The same module and material run again without a threshold, which shows that the
            // 0.68 of the first call does not linger.
            recorder.Glows.Clear();
            blur.BlurInto(bloom, new RenderTexture(1280, 720));
            Assert.All(recorder.Glows, g => Assert.Null(g));
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }
    }

    [Fact]
    public void The_bloom_blur_reduces_to_a_quarter_then_blurs_across_while_halving_and_up_and_down_into_its_buffer()
    {
        var recorder = new BlitRecorder();
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            PostProcessShaders.Register();
            // Intensity 0.6 gives a kernel of four samples, too many for the single square pass,
            // so the two directions run separately.
            var blur = new BlurModule { Intensity = 0.6f };
            var source = new RenderTexture(1280, 720);
            var bloom = new RenderTexture(160, 90, 0);
            blur.BlurInto(bloom, source);
            Assert.Equal(3, recorder.Blits.Count);
            // The 4 × 4 mean: the picture read once, into twice the buffer's size.
            var (first, quarter, reducing) = recorder.Blits[0];
            Assert.Same(source, first);
            Assert.True(reducing);
            Assert.Equal((320, 180), (quarter!.Width, quarter.Height));
            // The pass across also halves both sides, from 320 × 180 to 160 × 90, so the last pass
            // already reads a texture of the buffer's own size.
            var (second, across, _) = recorder.Blits[1];
            Assert.Same(quarter, second);
            Assert.Equal((160, 90), (across!.Width, across.Height));
            Assert.Same(across, recorder.Blits[2].Source);
            Assert.Same(bloom, recorder.Blits[2].Destination);
            Assert.All(recorder.Blits.Skip(1), b => Assert.False(b.Reducing));
            // The working textures go back to the pool for the next frame.
            Assert.Same(quarter, RenderTexture.GetTemporary(320, 180, 0, RenderTextureFormat.ARGB32));
            // Asking for the same size, depth and format returns this very object only if the blur
            // released it. A texture that was kept would show up here as a different one.
            Assert.Same(across, RenderTexture.GetTemporary(160, 90, 0, RenderTextureFormat.ARGB32));
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }
    }

    [Fact]
    public void The_battle_s_small_bloom_blur_reads_the_window_copy_once_straight_into_its_buffer()
    {
        var recorder = new BlitRecorder();
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = recorder;
        try
        {
            PostProcessShaders.Register();
            // The battle's blur (a radius of 3 texels) over the window read back at twice the buffer's size.
            var blur = new BlurModule { Intensity = 0.3f };
            Assert.True(blur.GetKernel(blur.Radius).Iterations <= BlurModule.MaxSquareTaps);
            // The copy is exactly twice the buffer, the size at which the blur would otherwise
            // arrive after its reduction. Nothing is left to reduce, so one pass can halve, blur
            // and apply the threshold.
            var copy = new RenderTexture(320, 180);
            var bloom = new RenderTexture(160, 90, 0);
            blur.BlurInto(bloom, copy, 0.7f);
            var (source, destination, reducing) = Assert.Single(recorder.Blits);
            Assert.Same(copy, source);
            Assert.Same(bloom, destination);
            Assert.False(reducing);
            Assert.True(Assert.Single(recorder.Squares));
            Assert.Equal(0.7f, Assert.Single(recorder.Glows));
            // Both steps in texels of the buffer; the variant is left off for the next user of the program.
            Assert.Equal(new System.Numerics.Vector4(1f / 160, 1f / 90, 0, 0), blur.RenderMaterial!.GetVector("_Direction"));
            Assert.False(blur.RenderMaterial.IsKeywordEnabled(BlurModule.SquareKeyword));
            // Setting a keyword on the material is not enough: the program must list it among its
            // switches for the value to reach the shader.
            Assert.Contains(BlurModule.SquareKeyword, PostProcessShaders.Blur.Program!.Switches);
            // A wider kernel keeps its two passes, neither of them square.
            recorder.Blits.Clear();
            recorder.Squares.Clear();
            // Two passes and not three, since the source is already at twice the buffer's size and
            // needs no reduction. Four samples exceed the limit for the square variant.
            new BlurModule { Intensity = 0.6f }.BlurInto(bloom, copy, 0.7f);
            Assert.Equal(2, recorder.Blits.Count);
            Assert.All(recorder.Squares, Assert.False);
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void The_blur_program_is_given_its_tap_count_through_switches(float intensity)
    {
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = new BlitRecorder();
        try
        {
            PostProcessShaders.Register();
            var blur = new BlurModule { Intensity = intensity };
            blur.BlurInto(new RenderTexture(160, 90, 0), new RenderTexture(1280, 720));
            var m = blur.RenderMaterial!;
            // The count is stored as a binary number, one switch a bit, less one because the
            // centre sample is always there. Three taps give 2, binary 10; four give 3, binary 11;
            // the six of full intensity give 5, binary 101. Keywords read back as 0 or 1 through
            // GetFloat, which lets the loop add them up.
            int taps = 1;
            for (int bit = 0; bit < BlurModule.TapSwitches.Length; bit++)
                taps += (int)m.GetFloat(BlurModule.TapSwitches[bit]) << bit;
            Assert.Equal(blur.GetKernel(blur.Radius).Iterations, taps);
            Assert.All(BlurModule.TapSwitches, name => Assert.Contains(name, PostProcessShaders.Blur.Program!.Switches));
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }
    }

    /// <summary>
    /// A module that names a shader nobody registers. It draws with whatever material the base
    /// class hands it, so the fallback is what gets tested.
    /// </summary>
    private sealed class UnknownPass : PostProcessModule
    {
        public override string ShaderName => "Hidden/PostProcess/NoSuchPass";
        public override void OnProcessImage(RenderTexture? destination, RenderTexture[] source) =>
            Velkars.Engine.Rendering.Graphics.Blit(source[0], destination, RenderMaterial);
    }

    [Fact]
    public void A_pass_whose_shader_is_missing_is_logged_and_becomes_a_plain_copy()
    {
        var pass = new UnknownPass();
        pass.ProcessImage(new RenderTexture(4, 4), new RenderTexture(4, 4));
        Assert.Contains(Warnings, w => w.Contains("NoSuchPass"));
        // The fallback keeps the pass in the chain: its image still reaches the destination, only
        // unaltered. Without a material the pass would have nothing to draw with.
        Assert.Same(PostProcessShaders.Copy, pass.RenderMaterial!.Shader);
        Assert.Null(pass.RenderMaterial.Shader.Program);
        // Made once: a second image reuses the material.
        var material = pass.RenderMaterial;
        // A null destination stands for the window, so the reuse is checked for that target as
        // well.
        pass.ProcessImage(null, new RenderTexture(4, 4));
        Assert.Same(material, pass.RenderMaterial);
    }

    /// <summary>
    /// The parameters are one over the width, one over the height and the height less one. A 256 ×
    /// 16 table holds 16 slices of 16 × 16 side by side, so its last slice is number 15. The sizes
    /// are powers of two, which makes the fractions exact and lets the vectors be compared without
    /// a tolerance.
    /// </summary>
    [Theory]
    [InlineData(256, 16, 0.00390625f, 0.0625f, 15f)]
    [InlineData(1024, 32, 0.0009765625f, 0.03125f, 31f)]
    public void The_lookup_table_parameters_come_from_its_size(int w, int h, float x, float y, float z)
    {
        var p = ColorCorrectionModule.LutParams(new Texture2D(w, h));
        Assert.Equal(new System.Numerics.Vector4(x, y, z, 0), p);
    }

    [Fact]
    public void The_battle_pass_works_its_grade_out_while_a_table_grade_keeps_its_lookups()
    {
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = new BlitRecorder();
        try
        {
            PostProcessShaders.Register();
            var battle = PostProcessController.AddTo(new GameObject("Battle camera")).ColorCorrection!;
            // The missing table is what selects the formula. The hangar module below has one, so
            // its formula switch stays off and the table is bound for lookups.
            Assert.Null(battle.LUT);
            battle.ProcessImage(null, new RenderTexture(64, 36));
            Assert.True(battle.RenderMaterial!.IsKeywordEnabled(ColorCorrectionModule.FormulaKeyword));
            Assert.Equal(PostProcessShaders.BattleGrade.Params, battle.RenderMaterial.GetVector("_GradeParams"));
            // Without the switch in the program's list its uniform would stay 0: the pass would grade nothing.
            Assert.Contains(ColorCorrectionModule.FormulaKeyword, PostProcessShaders.ColorCorrection.Program!.Switches);

            var hangar = new ColorCorrectionModule { LUT = PostProcessShaders.MakeHangarLut() };
            hangar.ProcessImage(null, new RenderTexture(64, 36));
            Assert.False(hangar.RenderMaterial!.IsKeywordEnabled(ColorCorrectionModule.FormulaKeyword));
            Assert.Same(hangar.LUT, hangar.RenderMaterial.GetTexture("_LUT"));
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
        }
    }

    [Fact]
    public void The_aberration_variant_switches_only_between_zero_and_non_zero()
    {
        var module = new ColorCorrectionModule();
        var seen = new List<bool>();
        // The values cover each kind of step: starting at zero, switching on, changing while on,
        // switching off, and a repeated zero that must leave it off.
        foreach (float a in new[] { 0f, 0.3f, 0.6f, 0f, 0f })
        {
            module.Aberration = a;
            module.UpdateAberrationKeyword();
            seen.Add(module.RenderMaterial!.IsKeywordEnabled(ColorCorrectionModule.AberrationKeyword));
        }
        Assert.Equal([false, true, true, false, false], seen);
        // The keyword is also a float of the same name, so the shader sees 0 once the variant is
        // off.
        Assert.Equal(0f, module.RenderMaterial!.GetFloat(ColorCorrectionModule.AberrationKeyword));
    }

    /// <summary>
    /// Sizes are multiplied by the factor and cut to whole pixels: 1920 × 0.075 is 144, and 801 ×
    /// 0.5 is 400.5, which gives 400. A buffer with depth gets 16 bits.
    /// </summary>
    [Theory]
    [InlineData(0.075f, false, 1920, 1080, 144, 81)]
    [InlineData(1f, false, 801, 601, 801, 601)]
    [InlineData(0.5f, true, 801, 601, 400, 300)]
    public void A_render_buffer_is_remade_only_when_its_size_changes(float downsample, bool depth, int w, int h, int rw, int rh)
    {
        var buffer = new RenderBuffer(depth, RenderTextureFormat.ARGB32, downsample);
        Assert.True(buffer.RefreshRT(w, h));
        Assert.Equal((rw, rh), (buffer.Texture!.Width, buffer.Texture.Height));
        Assert.Equal(depth ? 16 : 0, buffer.Texture.Depth);
        // RefreshRT returns true only when it made a texture, so the same size again must return
        // false. The extra 40 pixels are 3 even at the factor 0.075, enough to change the reduced
        // width in every row.
        Assert.False(buffer.RefreshRT(w, h));
        Assert.True(buffer.RefreshRT(w + 40, h));
    }

    private sealed class FixedQuality : IQualitySettingsManager
    {
        public int CurrentQuality { get; set; } = 2;
        /// <summary>
        /// The empty handler keeps the event from being null, so it can be raised with no
        /// subscriber.
        /// </summary>
        public event Action<int> OnChangeQuality = _ => { };
        public void SetQualityByUserChoice(int qualityLevel)
        {
            // The level is stored before the event is raised, so a handler that reads
            // CurrentQuality sees the new value.
            CurrentQuality = qualityLevel;
            OnChangeQuality(qualityLevel);
        }
    }

    [Fact]
    public void The_menu_grade_follows_the_quality_level()
    {
        var quality = new FixedQuality();
        // Registered before the component is added, because the controller looks the service up at
        // that moment.
        Root.RegisterInstance<IQualitySettingsManager>(quality);
        var controller = new GameObject("Orbit").AddComponent<PostProcessController>();
        // The first entry is taken at the starting level 2, before any change, so the list covers
        // levels 2, 0 and 1.
        var states = new List<bool> { controller.Enabled };
        foreach (int level in new[] { 0, 1 })
        {
            quality.SetQualityByUserChoice(level);
            states.Add(controller.Enabled);
        }
        Assert.Equal([true, false, true], states);
        controller.Aberration = 0.4f;
        Assert.Equal(0.4f, controller.ColorCorrection!.Aberration);
    }

    [Fact]
    public void Without_a_quality_service_the_menu_grade_says_so_and_stays_on()
    {
        var controller = new GameObject("Orbit").AddComponent<PostProcessController>();
        // The warning is already there with no frame run, which shows that the lookup happens
        // while the component is being added.
        Assert.Contains(Warnings, w => w.Contains(PostProcessController.MissingServiceMessage));
        Assert.True(controller.Enabled);
    }

    /// <summary>
    /// The two set-ups of the one controller: the menu's (as added) and the battle's (<see cref="PostProcessController.AddTo"/>)
    /// differ in what gates them, which modules they need, their buffers and how their aberration switches off.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("battle")]
    public void The_menu_and_the_battle_set_ups_keep_their_own_gates_modules_buffers_and_aberration_test(string which)
    {
        // The expected values below are written in terms of this flag, so one body checks both
        // set-ups and a true for the battle means a false for the menu.
        bool battle = which == "battle";
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        var device = new BlitRecorder();
        Velkars.Engine.Rendering.Graphics.Device = device;
        var quality = new FixedQuality();
        Root.RegisterInstance<IQualitySettingsManager>(quality);
        GameSettings.Forget();
        QualitySettings.SetQualityLevel(2);
        GameSettings.Settings.GraphicsLevel.SetAppliedValueRaw(2);
        try
        {
            var go = new GameObject("Camera");
            var controller = battle ? PostProcessController.AddTo(go) : go.AddComponent<PostProcessController>();
            // The controller's state and buffers are read only after a frame has run.
            Host.Frames(1);
            Assert.True(controller.Enabled);
            Assert.Equal(battle, controller.FollowsGraphicsLevel);
            Assert.Equal(battle, controller.Blur != null);
            Assert.Equal(battle, controller.BuffersReady);
            Assert.Equal(battle, controller.Blooms);

            // The battle's stack needs its blur; the menu's grade runs alone.
            controller.Bloom = null;
            // The bloom is already gone, so only the missing blur can stop the battle's stack. It
            // then draws nothing at all, not even a plain copy, while the menu still makes its
            // single grading copy. The blur is put back for the steps that follow.
            var blur = controller.Blur;
            controller.Blur = null;
            controller.OnRenderImage(new RenderTexture(64, 36), null);
            Assert.Equal(battle ? 0 : 1, device.Blits.Count);
            controller.Blur = blur;

            // Only the menu's grade takes a nearly-zero aberration as off.
            var grade = controller.ColorCorrection!;
            // Starting from 0.5 puts the variant on, so the result after 1e-7 shows a real change:
            // the menu turns it off, the battle keeps it on. A negative value is raised to 0.
            controller.Aberration = 0.5f;
            grade.UpdateAberrationKeyword();
            controller.Aberration = 1e-7f;
            grade.UpdateAberrationKeyword();
            Assert.Equal(battle, grade.RenderMaterial!.IsKeywordEnabled(ColorCorrectionModule.AberrationKeyword));
            controller.Aberration = -1f;
            Assert.Equal(0f, controller.Aberration);

            // The graphics level setting switches the battle's stack only; the quality service switches both.
            QualitySettings.SetQualityLevel(0);
            GameSettings.Settings.GraphicsLevel.SetValue(0);
            GameSettings.Settings.GraphicsLevel.ApplyValue();
            Assert.Equal(!battle, controller.Enabled);
            // Comes after the settings change on purpose. The service still stood at level 2 until
            // here, which is how the menu could be seen ignoring the graphics level.
            quality.SetQualityByUserChoice(0);
            Assert.False(controller.Enabled);
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
            GameSettings.Forget();
            QualitySettings.SetQualityLevel(1);
        }
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_battle_stack_grades_from_level_1_and_blooms_from_level_2(int level, bool on, bool blooms)
    {
        GameSettings.Forget();
        QualitySettings.SetQualityLevel(level);
        GameSettings.Settings.GraphicsLevel.SetAppliedValueRaw(level);
        try
        {
            var controller = PostProcessController.AddTo(new GameObject("Battle camera"));
            Host.Frames(1);
            Assert.Equal(on, controller.Enabled);
            Assert.Equal(blooms, controller.Blooms);
            // The modules are made at level 0 too, so ready modules do not mean that the buffers
            // exist.
            Assert.True(controller.ModulesReady);
            // At engine quality 0 it switches itself off before making its buffers.
            Assert.Equal(on, controller.BuffersReady);
        }
        finally
        {
            GameSettings.Forget();
            QualitySettings.SetQualityLevel(1);
        }
    }

    [Theory]
    [InlineData("battle")]
    [InlineData("hangar")]
    public void A_grade_keeps_greys_near_grey_and_stays_in_range(string which)
    {
        bool battle = which == "battle";
        var lut = battle ? PostProcessShaders.MakeBattleLut() : PostProcessShaders.MakeHangarLut();
        Func<Engine.Maths.Color, Engine.Maths.Color> grade = battle ? PostProcessShaders.GradeBattle : PostProcessShaders.GradeHangar;
        Assert.Equal((256, 16), (lut.Width, lut.Height));
        var mid = grade(new Engine.Maths.Color(0.5f, 0.5f, 0.5f));
        Assert.InRange(mid.R, 0.47f, 0.53f);
        Assert.InRange(mid.B, 0.47f, 0.53f);
        // Black sits at the start of the first slice and white at the end of the last, so swapped
        // rows or slices would fail here as well as a wrong grade. Pixels hold 0 to 255, while the
        // grade works from 0 to 1. White may lose a little more blue than red or green.
        var black = lut.GetPixel(0, 0);
        var white = lut.GetPixel(255, 15);
        Assert.True(black.R < 10 && black.G < 10 && black.B < 10);
        Assert.True(white.R > 245 && white.G > 245 && white.B > 235);
    }

    /// <summary>A device that can read the window back, recording the copies, the read-backs and the region draws.</summary>
    private sealed class WindowCopier : IGraphicsDevice
    {
        /// <summary>
        /// Drives both the advertised ability and the result of the copy itself, so the two always
        /// agree.
        /// </summary>
        public bool CanCopy = true;
        /// <summary>
        /// One list of text for the different kinds of call, so that their order can be checked
        /// along with their sizes.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Material?> RegionMaterials = new();
        public Rect[] Regions = [];
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void Render(RenderView view) { }
        public void Blit(Texture source, RenderTexture? destination, Material? material, PixelRect? windowArea) =>
            Calls.Add($"blit {source.Width}x{source.Height} to {(destination == null ? "window" : $"{destination.Width}x{destination.Height}")}");
        public bool CopiesWindow => CanCopy;
        public bool CopyWindow(PixelRect area, RenderTexture destination)
        {
            Calls.Add($"copy window {area.Width}x{area.Height} to {destination.Width}x{destination.Height}");
            return CanCopy;
        }
        public bool ReadPixels(RenderTexture source, Span<Engine.Maths.Color32> into)
        {
            Calls.Add($"read {source.Width}x{source.Height}");
            // Cleared first, so the rest of the glow is dark whatever the buffer held. Rows start
            // at the bottom, and the index 2 × width + 3 is the texel at x 3, y 2.
            into.Clear();
            // One lit texel near the lower-left corner of the glow.
            into[2 * source.Width + 3] = new Engine.Maths.Color32(200, 180, 150, 255);
            return true;
        }
        public void BlitRegions(Texture source, Material? material, PixelRect windowArea, ReadOnlySpan<Rect> regions)
        {
            Calls.Add($"regions of {source.Width}x{source.Height} over the window");
            RegionMaterials.Add(material);
            // Copied because a span cannot be kept after the call returns.
            Regions = regions.ToArray();
        }
    }

    /// <summary>
    /// Which passes run: the battle's worked-out grade is done by the scene's programs (no picture taken) unless
    /// the camera shakes with aberration or, for the bloom, the device cannot read the window back; the menu's
    /// lookup-table grade always takes the picture.
    /// </summary>
    [Theory]
    [InlineData("battle", 1, 0f, true, true)]
    [InlineData("battle", 2, 0f, true, true)]
    [InlineData("battle", 2, 0.4f, true, false)]
    [InlineData("battle", 1, 0.4f, true, false)]
    [InlineData("battle", 2, 0f, false, false)]
    [InlineData("battle", 1, 0f, false, true)]
    [InlineData("menu", 2, 0f, true, false)]
    public void The_grade_is_worked_out_by_the_scene_s_programs_unless_the_picture_needs_a_pass(string which, int level, float aberration, bool canCopy, bool inScene)
    {
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        Velkars.Engine.Rendering.Graphics.Device = new WindowCopier { CanCopy = canCopy };
        Root.RegisterInstance<IQualitySettingsManager>(new FixedQuality { CurrentQuality = level });
        GameSettings.Forget();
        QualitySettings.SetQualityLevel(level);
        GameSettings.Settings.GraphicsLevel.SetAppliedValueRaw(level);
        try
        {
            var go = new GameObject("Camera");
            // The controller hands its grade to this camera, which is therefore on the object
            // before the controller is added.
            var camera = go.AddComponent<Camera>();
            var controller = which == "battle" ? PostProcessController.AddTo(go) : go.AddComponent<PostProcessController>();
            Host.Frames(1);
            controller.Aberration = aberration;
            Assert.Equal(inScene, controller.GradesInScene);
            // The two must be opposites: if both were true the picture would be graded twice, and
            // if both were false not at all.
            Assert.Equal(!inScene, ((IImageEffect)controller).TakesPicture);
            // Called by hand because nothing is rendered here. It is the step that passes the
            // grade to the camera, and a set-up that grades in a pass must leave it null.
            controller.OnPreCull();
            Assert.Equal(inScene ? PostProcessShaders.BattleGrade.ForPrograms(0.02f) : null, camera.OutputGrade);
            // Switched off, the camera's views are ungraded again.
            controller.Enabled = false;
            Assert.Null(camera.OutputGrade);
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
            GameSettings.Forget();
            QualitySettings.SetQualityLevel(1);
        }
    }

    [Fact]
    public void Over_a_graded_window_the_bloom_reads_it_back_small_and_lays_its_glow_only_where_it_is_lit()
    {
        var previous = Velkars.Engine.Rendering.Graphics.Device;
        var device = new WindowCopier();
        Velkars.Engine.Rendering.Graphics.Device = device;
        GameSettings.Forget();
        QualitySettings.SetQualityLevel(2);
        GameSettings.Settings.GraphicsLevel.SetAppliedValueRaw(2);
        try
        {
            var go = new GameObject("Battle camera");
            go.AddComponent<Camera>();
            var controller = PostProcessController.AddTo(go);
            Host.Frames(1);
            // The order is that of a rendered frame: the grade is set before the scene is drawn,
            // and the glow is taken from the finished window afterwards.
            controller.OnPreCull();
            controller.OnPostRender();
            // Read back at twice the glow's size (the blur starts there, no reduction), blurred across and up and
            // down at once while halving into the 160 × 90 glow, read back, and laid over the window where it is lit.
            Assert.Equal(new[]
            {
                "copy window 1280x720 to 320x180", "blit 320x180 to 160x90", "read 160x90",
                "regions of 160x90 over the window",
            }, device.Calls);
            Assert.Same(PostProcessShaders.GlowAdd, device.RegionMaterials[0]!.Shader);
            // The window keeps its picture and the glow is only added to it, so places outside the
            // regions need no drawing.
            Assert.Equal(BlendMode.Additive, PostProcessShaders.GlowAdd.Blend);
            // The lit texel (3, 2) lights itself and half a texel around it only.
            Assert.Equal([new Rect(5 / 320f, 3 / 180f, 4 / 320f, 4 / 180f)], device.Regions);
        }
        finally
        {
            Velkars.Engine.Rendering.Graphics.Device = previous;
            GameSettings.Forget();
            QualitySettings.SetQualityLevel(1);
        }
    }

    /// <summary>
    /// A lit texel x covers the half texels from 2x − 1 up to 2x + 3, cut at the edges: 1 gives 1
    /// to 5, 0 gives 0 to 3 and 19 gives 37 to 40. Texels 3 and 5 meet at 9 and merge, while 3 and
    /// 6 leave a gap from 9 to 11. In the last row, lit texels in two rows overlap in half rows 5
    /// and 6, which go to the wider region so that neither is covered twice.
    /// </summary>
    [Theory]
    // lit texels (x, y) in a 20 × 10 glow → the regions, in half texels (left, bottom, right, top)
    [InlineData("", "")]
    // A filtered read reaches half a texel past a lit one on every side.
    [InlineData("1,1", "1,1,5,5")]
    [InlineData("0,0", "0,0,3,3")]
    [InlineData("19,9", "37,17,40,20")]
    // Reads that touch along a row are one region; a gap splits them.
    [InlineData("3,2;5,2", "5,3,13,7")]
    [InlineData("3,2;6,2", "5,3,9,7;11,3,15,7")]
    // Half rows whose runs differ are separate regions, stacked without overlapping.
    [InlineData("3,2;3,3;4,3", "5,3,9,5;5,5,11,9")]
    public void The_glow_is_laid_over_the_half_texels_a_filtered_read_finds_lit(string lit, string expected)
    {
        const int w = 20, h = 10;
        var texels = new Engine.Maths.Color32[w * h];
        // Dropping empty entries makes the first case a dark glow with no regions, instead of an
        // empty text that int.Parse would reject.
        foreach (var p in lit.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = p.Split(',').Select(int.Parse).ToArray();
            // The faintest possible blue is enough to count as lit, so no channel and no low value
            // may be skipped.
            texels[xy[1] * w + xy[0]] = new Engine.Maths.Color32(0, 0, 1, 255);
        }
        var regions = new List<Rect>();
        PostProcessController.GlowRegions(texels, w, h, regions);
        // Turns edges in half texels into a position and a size as fractions of the window:
        // "1,1,5,5" becomes (1/40, 1/20) with size (4/40, 4/20). The lists are compared in order,
        // so regions must come from the bottom up and from left to right.
        var want = expected.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(',').Select(float.Parse).ToArray())
            .Select(r => new Rect(r[0] / (2 * w), r[1] / (2 * h), (r[2] - r[0]) / (2 * w), (r[3] - r[1]) / (2 * h)));
        Assert.Equal(want, regions);
    }

    [Fact]
    public void Every_pixel_a_scattered_glow_reaches_is_under_exactly_one_region()
    {
        // Laid additively, a pixel under two regions would glow twice and one under none would lose its glow.
        const int w = 24, h = 14, scale = 8;
        // The fixed seed gives the same pattern on each run, so a failure can be repeated. About
        // one texel in eight is lit, with a red of 1 to 255, as the upper bound of Next is
        // excluded.
        var random = new Random(7);
        var texels = new Engine.Maths.Color32[w * h];
        for (int i = 0; i < texels.Length; i++)
            if (random.NextDouble() < 0.12)
                texels[i] = new Engine.Maths.Color32((byte)random.Next(1, 256), 0, 0, 255);
        var regions = new List<Rect>();
        PostProcessController.GlowRegions(texels, w, h, regions);
        // Positions outside the glow take the nearest edge texel, as a clamped texture read does.
        // Red alone is enough because the other colours are zero.
        float Texel(int x, int y) => texels[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)].R;
        int reached = 0;
        for (int py = 0; py < h * scale; py++)
            for (int px = 0; px < w * scale; px++)
            {
                // The filtered read at the pixel's centre, as the pass samples the small copy.
                float u = (px + 0.5f) / scale - 0.5f, v = (py + 0.5f) / scale - 0.5f;
                // Floor is needed because a cast alone rounds towards zero. Pixel 0 has u = 0.0625
                // − 0.5 = −0.4375, so its left texel is −1 with a fraction of 0.5625, and the
                // clamp turns that into texel 0.
                int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
                float fx = u - x0, fy = v - y0;
                // The fractions are odd sixteenths and so never 0, which gives all four texels
                // some weight. The sum is therefore above zero exactly when one of them is lit.
                float glow = Texel(x0, y0) * (1 - fx) * (1 - fy) + Texel(x0 + 1, y0) * fx * (1 - fy)
                    + Texel(x0, y0 + 1) * (1 - fx) * fy + Texel(x0 + 1, y0 + 1) * fx * fy;
                // Region edges fall on multiples of 4 pixels and pixel centres halfway between
                // whole ones, so no centre lies on an edge where rounding could decide.
                float sx = (px + 0.5f) / (w * scale), sy = (py + 0.5f) / (h * scale);
                int under = regions.Count(r => sx >= r.X && sx < r.XMax && sy >= r.Y && sy < r.YMax);
                // Checked for dark pixels too: one region may cover them, but an overlap is
                // refused everywhere.
                Assert.True(under <= 1, $"pixel {px},{py} is under {under} regions");
                if (glow > 0)
                {
                    reached++;
                    Assert.True(under == 1, $"pixel {px},{py} glows but is under no region");
                }
            }
        // Guards the test itself. Of the 21504 pixels, between 2150 and 19353 must glow; with
        // nearly none or nearly all lit, the checks above would prove little.
        Assert.InRange(reached, w * h * scale * scale / 10, w * h * scale * scale * 9 / 10);
    }

    [Fact]
    public void The_glow_read_from_the_graded_picture_keeps_the_bloom_s_threshold_and_strength()
    {
        // Without a grade nothing changes.
        var (t, i) = PostProcessController.GradedBloomTerms(new ColorGrade(1, 1, 0), 0.68f, 0.8f);
        Assert.Equal(0.68f, t, 4);
        Assert.Equal(0.8f, i, 4);
        // The battle grade stretches the bright end: a higher threshold, about as strong a glow.
        (t, i) = PostProcessController.GradedBloomTerms(PostProcessShaders.BattleGrade.ForPrograms(0.02f), 0.68f, 0.8f);
        // The bloom now reads colours that are already graded, so the limit of 0.68 has to move to
        // where the grade puts that brightness, about 0.70. The stretch also widens the distance
        // above the limit, and the lower strength makes up for it.
        Assert.InRange(t, 0.69f, 0.71f);
        Assert.InRange(i, 0.65f, 0.8f);
        // The programs' grade is the pass's: the same colours on the processor.
        var c = new Engine.Maths.Color(0.8f, 0.4f, 0.2f);
        var pass = PostProcessShaders.GradeBattle(c);
        var programs = PostProcessShaders.BattleGrade.ForPrograms().Apply(c);
        // Compared without a tolerance, so both ways must come to the same floats. A difference
        // would make the colours jump whenever the controller changes from one way of grading to
        // the other.
        Assert.Equal((pass.R, pass.G, pass.B), (programs.R, programs.G, programs.B));
    }
}
