/*
 * Checks reading packaged pictures in the background, the preloader's cache, the image loader's
 * tint and event order, and the components that react to a loaded picture or replace icons. Each
 * test writes its pictures to a temporary folder, activates prepared objects and steps frames
 * until the result appears. The folder, the file reader and the icon hooks are static settings, so
 * the constructor and Dispose set and restore them around every test.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class TexturePreloaderTests : ClientWorld
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velkars-pictures-").FullName;

    public TexturePreloaderTests() => PackagedPictures.AssetsFolder = _folder;

    /// <summary>
    /// The world is disposed before the static settings are reset and the folder that held its
    /// pictures is deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        PackagedPictures.AssetsFolder = null!;
        PackagedPictures.ReadFile = File.ReadAllBytes;
        IconReplacer.ReplacePathPrefix = "";
        IconReplacer.SpriteResources = _ => null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A 2 × 2 RGBA picture: top row red, green; bottom row blue, half-transparent white.</summary>
    private void WritePicture(string name, byte filter = 1)
    {
        byte[][] rows =
        {
            new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 },
            new byte[] { 0, 0, 255, 255, 255, 255, 255, 128 },
        };
        File.WriteAllBytes(Path.Combine(_folder, name), TestPictures.Png(rows, filter));
    }

    /// <summary>Steps frames until the condition holds; picture files are read in the background, so frames wait a little.</summary>
    private bool RunUntil(Func<bool> condition) => FramesUntil(condition, 0.01f);

    /// <summary>
    /// The names are assigned while the object is inactive, so they are in place when activation
    /// wakes the preloader.
    /// </summary>
    private TexturePreloader Preloader(params string[] names)
    {
        var go = new GameObject("preloader");
        go.SetActive(false);
        TexturePreloader preloader = go.AddComponent<TexturePreloader>();
        preloader._assetNames = names;
        go.SetActive(true);
        return preloader;
    }

    /// <summary>
    /// Returns the loader still inactive. Callers attach their handlers first and then activate it,
    /// otherwise an event raised during activation would be missed.
    /// </summary>
    private static RawImageLoader Loader(string assetName, bool useDefaultColor = true)
    {
        var go = new GameObject("loader");
        go.SetActive(false);
        go.AddComponent<RawImage>();
        RawImageLoader loader = go.AddComponent<RawImageLoader>();
        loader._assetName = assetName;
        loader._isUseDefaultColor = useDefaultColor;
        return loader;
    }

    /// <summary>
    /// PNG rows can be stored as differences from a neighbour: filter 0 stores them plain, 1
    /// relative to the pixel on the left, 2 relative to the row above. The decoded pixels must be
    /// the same in each case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Pictures_are_read_the_right_way_up_whatever_the_row_filter(byte filter)
    {
        WritePicture("a.png", filter);
        TexturePreloader preloader = Preloader("a.png");
        Assert.True(RunUntil(() => preloader.GetTexture("a.png") != null));
        Texture2D texture = preloader.GetTexture("a.png")!;
        // Texture rows count from the bottom while the file stores the top row first, so the blue
        // pixel of the second stored row is expected at (0, 0) and the red one at (0, 1).
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), texture.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 1));
        Assert.Same(preloader, TexturePreloader.Instance);
    }

    [Fact]
    public void A_missing_or_damaged_picture_is_logged_and_left_out_while_the_others_load()
    {
        // Seven bytes cannot even hold the eight-byte PNG signature, so decoding has to fail.
        File.WriteAllBytes(Path.Combine(_folder, "broken.png"), new byte[] { 137, 80, 78, 71, 1, 2, 3 });
        WritePicture("good.png");
        TexturePreloader preloader = Preloader("missing.png", "broken.png", "good.png");
        Assert.True(RunUntil(() => preloader.GetTexture("good.png") != null));
        Assert.Null(preloader.GetTexture("missing.png"));
        Assert.Null(preloader.GetTexture("broken.png"));
        // One error for each bad picture. The good one is listed last, so its arrival also shows
        // that earlier failures do not stop the loading.
        Assert.Equal(2, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("missing.png"));
        Assert.Contains(Errors, e => e.Contains("Not a PNG picture"));
    }

    [Fact]
    public void A_cached_picture_is_shown_at_once_and_the_event_comes_before_the_tint()
    {
        WritePicture("cached.png");
        TexturePreloader preloader = Preloader("cached.png");
        RunUntil(() => preloader.GetTexture("cached.png") != null);
        RawImageLoader loader = Loader("cached.png");
        var tintAtEvent = new List<Color>();
        loader.OnImageLoaded += () => tintAtEvent.Add(loader.rawImage!.Color);
        loader.GameObject.SetActive(true);
        Assert.Same(preloader.GetTexture("cached.png"), loader.rawImage!.Texture);
        // The recorded tint is still black because the event is raised before the tint turns
        // white. For a picture read from its file the order is the reverse.
        Assert.Equal(new[] { Color.Black }, tintAtEvent); // raised once: the enable found the picture shown
        Assert.Equal(Color.White, loader.rawImage.Color);
    }

    [Fact]
    public void An_uncached_picture_is_read_twice_when_waking_and_enabling_and_the_tint_changes_before_the_event()
    {
        WritePicture("file.png");
        // The reads wait until the waking and enabling have both started theirs, however fast the machine reads.
        using var gate = new ManualResetEventSlim();
        PackagedPictures.ReadFile = path =>
        {
            Assert.True(gate.Wait(TimeSpan.FromSeconds(20)));
            return File.ReadAllBytes(path);
        };
        RawImageLoader loader = Loader("file.png");
        var tintAtEvent = new List<Color>();
        loader.OnImageLoaded += () => tintAtEvent.Add(loader.rawImage!.Color);
        loader.GameObject.SetActive(true);
        // Activation returns while both reads are held at the gate, so the loader must already
        // show the waiting colour.
        Assert.Equal(Color.Black, loader.rawImage!.Color);
        gate.Set();
        Assert.True(RunUntil(() => tintAtEvent.Count == 2));
        // Two entries, one for each read, and both white: the tint has changed by the time the
        // event is raised.
        Assert.Equal(new[] { Color.White, Color.White }, tintAtEvent);
        Assert.NotNull(loader.rawImage.Texture);
    }

    [Fact]
    public void Without_the_default_colour_the_tint_is_untouched_and_a_failed_read_keeps_waiting_colours()
    {
        RawImageLoader plain = Loader("nothing.png", useDefaultColor: false);
        plain.GameObject.SetActive(true);
        RawImageLoader tinted = Loader("nothing.png");
        tinted.GameObject.SetActive(true);
        // Two loaders, each reading once on waking and once on enabling, give 2 * 2 = 4 errors. A
        // timeout here goes unnoticed, so the count is asserted again at the end.
        RunUntil(() => Errors.Count() == 4);
        Assert.Equal(Color.White, plain.rawImage!.Color);
        Assert.Equal(Color.Black, tinted.rawImage!.Color);
        Assert.Equal(4, Errors.Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_activator_switches_its_objects_when_the_picture_arrives(bool inversed)
    {
        WritePicture("act.png");
        RawImageLoader loader = Loader("act.png");
        var target = new GameObject("target");
        // The target starts in the state opposite to the expected one: inactive in the normal
        // case, active in the inverted case. The wait can therefore end only when the activator
        // has switched it.
        target.SetActive(inversed);
        var holder = new GameObject("activator");
        holder.SetActive(false);
        SceneObjectActivatorByImageLoader activator = holder.AddComponent<SceneObjectActivatorByImageLoader>();
        activator.rawImageLoader = loader;
        activator.isInversed = inversed;
        activator.objectsToActivate.Add(target);
        // Activated before the loader, so the activator is already listening when the picture
        // arrives.
        holder.SetActive(true);
        loader.GameObject.SetActive(true);
        Assert.True(RunUntil(() => target.ActiveSelf != inversed));
    }

    [Fact]
    public void Icons_are_replaced_only_under_a_prefix_and_only_by_an_existing_resource()
    {
        var shown = Sprite.Create(Texture2D.WhiteTexture);
        shown.Name = "coin";
        var premium = Sprite.Create(Texture2D.BlackTexture);
        // The lookup path is the prefix, a slash and the sprite's name. Only "Premium/coin"
        // exists, so "gem" finds nothing and keeps its own sprite.
        IconReplacer.SpriteResources = path => path == "Premium/coin" ? premium : null;

        Image Icon(Sprite sprite)
        {
            var go = new GameObject("icon");
            Image image = go.AddComponent<Image>();
            image.Sprite = sprite;
            go.AddComponent<IconReplacer>();
            return image;
        }

        // Made while the prefix is still empty, so the icon must keep its sprite. The prefix is
        // set afterwards for the icons that follow.
        Image untouched = Icon(shown);
        Host.Step();
        Assert.Same(shown, untouched.Sprite);

        IconReplacer.ReplacePathPrefix = "Premium";
        Image replaced = Icon(shown);
        var other = Sprite.Create(Texture2D.WhiteTexture);
        other.Name = "gem";
        Image kept = Icon(other);
        Host.Step();
        Assert.Same(premium, replaced.Sprite);
        Assert.Same(other, kept.Sprite);
    }
}
