/*
 * Covers the catalogue manager, its element and icon loaders, the level loader and the bundle test
 * scene against the in-memory host. The constructor points the manager's static settings at that
 * host and starts a network session, because loading a level pauses and resumes the client's
 * message queue. Tests then start a load and step frames until a callback, an event or a scene
 * change answers. The manager keeps its elements and loaders in static collections, so Dispose has
 * to empty them or they would leak into the next test.
 */
using Velkars.Common.Bundles;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Tests.App;

namespace Velkars.Tests.Common.Bundles;

public sealed class CatalogueLoaderTests : BundleWorld
{
    private readonly RoomClient _client = new();

    public CatalogueLoaderTests()
    {
        AssetBundleManager.IsHttps = () => false;
        AssetBundleManager.baseUrl = Server.Url("/")["http://".Length..];
        NetworkSession.Start(_client);
        SceneManager.Register("level_a", _ => new GameObject("level content"));
    }

    public override void Dispose()
    {
        // The session is taken out of the engine's systems before its client is disposed, so no
        // later frame runs it on a disposed client. The base class goes last because it shuts the
        // server down.
        if (NetworkSession.Current is { } session)
            EngineSystems.Remove(session);
        NetworkSession.Current = null;
        _client.Dispose();
        AssetBundleManager.IsHttps = () => true;
        AssetBundleManager.baseUrl = "";
        AssetBundleManager.loadedObjects.Clear();
        AssetBundleManager.loaders.Clear();
        AssetBundleManager.bundleElements.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The catalogue text is set before activation, and the step afterwards lets the manager's
    /// start read it. With the default empty text no elements are listed.
    /// </summary>
    private AssetBundleManager NewManager(string catalogue = "")
    {
        var go = new GameObject("AssetBundleManager");
        go.SetActive(false);
        var manager = go.AddComponent<AssetBundleManager>();
        manager.xmlSource = catalogue;
        go.SetActive(true);
        Host.Step();
        return manager;
    }

    [Fact]
    public void The_catalogue_lists_each_asset_with_its_bundle_and_version()
    {
        // jet and copter take version 3 from their parent element. misc has no version attribute,
        // so box falls back to 0 and a message is logged.
        NewManager("<bundles><planes version=\"3\"><jet/><copter/></planes><misc><box/></misc></bundles>");
        Assert.Equal([("jet", "planes", 3), ("copter", "planes", 3), ("box", "misc", 0)],
            AssetBundleManager.bundleElements.Select(e => (e.GetName(), e.GetBundle(), e.GetVersion())));
        Assert.Contains("Can't find version", Infos);
        Assert.Equal("planes", AssetLoader.GetBundleElementByName("copter")!.GetBundle());
    }

    [Fact]
    public void An_element_bundle_is_loaded_once_per_name_and_handed_to_every_waiting_callback()
    {
        Publish("hangar.vkb", ("hangar", 50));
        AssetBundleManager manager = NewManager();
        var got = new List<object?>();
        AssetLoader first = manager.LoadAssetElement(new AssetBundleElementToLoad("hangar.vkb", got.Add));
        // The first request is still pending, so a second one for the same name gets the running
        // loader back instead of a new one.
        Assert.Same(first, manager.LoadAssetElement(new AssetBundleElementToLoad("hangar.vkb", got.Add)));
        Assert.True(RunUntil(() => got.Count > 0));
        Assert.Equal("hangar", Assert.IsType<Texture2D>(Assert.Single(got)).Name);
        // The loader leaves the static table when it finishes; an entry left behind would be
        // handed to later requests for that name.
        Assert.DoesNotContain("hangar.vkb", AssetBundleManager.loaders.Keys);
    }

    [Fact]
    public void An_icon_is_downloaded_as_a_picture_and_a_failed_one_answers_with_none()
    {
        // Icons are plain PNG files under icons/ and are put in place without touching the
        // manifest. The lock is needed because the server reads Files while it answers.
        lock (Files)
            Files["icons/ok.png"] = TestPictures.OnePixel(0, 255, 0);
        AssetBundleManager manager = NewManager();
        var answered = new List<IconToLoad>();
        manager.LoadIcon(new IconToLoad("ok", icon => answered.Add(icon)));
        manager.LoadIcon(new IconToLoad("missing", icon => answered.Add(icon)));
        // The two answers may come in either order, so the test waits for both and then looks each
        // up by name.
        Assert.True(RunUntil(() => answered.Count == 2));
        Assert.NotNull(answered.Single(i => i.name == "ok").loadedTexture);
        Assert.Null(answered.Single(i => i.name == "missing").loadedTexture);
        Assert.Contains(Warnings, w => w.StartsWith("Can't load icon ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_bundle_that_loads_opens_the_scene_and_reports_completion()
    {
        // The level loader asks for the level name with a .pdf ending, so the pack has to be
        // published under that name.
        Publish("level_a.pdf", ("level_a", 1));
        var loader = new GameObject("loader").AddComponent<LevelLoader>();
        int completed = 0;
        loader.OnLoadComplete += () => completed++;
        loader.LoadLevel("level_a");
        // The queue is paused inside LoadLevel itself, before any frame runs, so no network
        // message is handled while the scene is changing. It has to run again after completion.
        Assert.False(_client.IsMessageQueueRunning);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == "level_a"));
        Assert.Equal(1, completed);
        Assert.True(_client.IsMessageQueueRunning);
        Assert.True(loader.IsLevelReady);
    }

    [Fact]
    public void A_level_bundle_that_fails_is_reported_as_a_failure_not_as_completion()
    {
        var loader = new GameObject("loader").AddComponent<LevelLoader>();
        int completed = 0;
        var failures = new List<string>();
        loader.OnLoadComplete += () => completed++;
        loader.OnLoadFailed += failures.Add;
        // Nothing was published, so the server answers 404 and the load fails.
        loader.LoadLevel("level_a");
        Assert.True(RunUntil(() => failures.Count > 0));
        // Frames after the failure would reveal a completion event that comes late.
        Host.Frames(5);
        Assert.Equal(0, completed);
        Assert.NotEqual("level_a", SceneManager.ActiveSceneName);
        Assert.StartsWith("Can't load scene " + AssetBundleManager.url + "level_a.pdf: ", Assert.Single(Errors));
        // A failed load must also resume the queue, or the client would stay deaf to network
        // messages.
        Assert.True(_client.IsMessageQueueRunning);
        Assert.False(loader.IsLevelReady);
    }

    [Fact]
    public void The_bundle_scene_swaps_the_right_panels_texture_from_its_local_pack_and_leaves_the_shared_one()
    {
        BundleTestScene.Register();
        SceneManager.LoadScene(BundleTestScene.Name);
        MeshRenderer right = GameObject.Find("Bundle Panel")!.GetComponent<MeshRenderer>()!;
        MeshRenderer left = GameObject.Find("Shared Panel")!.GetComponent<MeshRenderer>()!;
        Assert.True(RunUntil(() => right.Materials[0]!.MainTexture?.Name == "crate_hd"));
        // The left panel is read through SharedMaterials, so this looks at the common material
        // itself: it must still show "crate" while the right panel has the 64 pixel wide
        // replacement.
        Assert.Equal((64, "crate"), (right.Materials[0]!.MainTexture!.Width, left.SharedMaterials[0]!.MainTexture!.Name));
        Assert.Empty(Errors);
    }
}
