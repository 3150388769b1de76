/*
 * Drives bundle loading end to end: packs go onto the in-memory host, a manager and texture
 * loaders are set up on inactive objects, and frames are stepped until a texture, a loaded flag or
 * an error shows the outcome. Objects must be configured before they are activated, since
 * activation is what lets the manager and the loaders start. Downloads are judged by the host's
 * request log, so caching and sharing are proved by what reached the server. Cache folder,
 * configuration and static caches come from the base class, which resets them after each test.
 */
using Velkars.Common.Bundles;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Tests.Common.Bundles;

public sealed class BundleManagerTests : BundleWorld
{
    /// <summary>
    /// The component is added to an inactive object so that the preload list is filled and the
    /// instance is registered in Root before activation lets the manager run.
    /// </summary>
    private BundleManager NewManager(params string[] preload)
    {
        var go = new GameObject("BundleManagerVantors");
        go.SetActive(false);
        var manager = go.AddComponent<BundleManager>();
        manager.bundlesNamesToLoad.AddRange(preload);
        Root.RegisterInstance(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Reads the server's request log in order, drops paths without the .vkb ending and strips the
    /// leading slash, so "/a.vkb" is compared as "a.vkb" and a manifest request does not disturb
    /// the counts.
    /// </summary>
    private List<string> PackRequests() =>
        Server.Requests.Select(r => r.Path.TrimStart('/')).Where(p => p.EndsWith(".vkb", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Priority_loaders_are_served_one_download_at_a_time_newest_first_and_swap_in_their_hd_texture()
    {
        // Each pack holds one picture under the texture's own name plus "_hd": bundle a carries
        // tex_a_hd as the replacement for tex_a.
        foreach (string name in new[] { "a", "b", "c" })
            Publish(name + ".vkb", ("tex_" + name + "_hd", 200));
        // A and Other share this material, but only A gets a loader, so a swap that wrote to the
        // shared material would show on Other.
        var shared = new Material();
        MeshRenderer a = Textured("A", "tex_a", shared), b = Textured("B", "tex_b"), c = Textured("C", "tex_c");
        MeshRenderer other = Textured("Other", "tex_a", shared);
        BundleManager manager = NewManager();
        Assert.Contains("url " + Config.AssetBundleUrl, Infos);
        foreach (MeshRenderer r in new[] { a, b, c })
            LoaderOn(r, r.GameObject.Name.ToLowerInvariant());
        foreach (MeshRenderer r in new[] { a, b, c })
            r.GameObject.SetActive(true);
        // One frame starts all three loaders. The first, a, has already left the queue for its
        // download, and the two still waiting stand newest first, c before b.
        Host.Step();
        Assert.Equal(new[] { "c", "b" }, manager.LoadersQueue.Select(l => l.BundleName));

        // b is served last, so once its texture is swapped the other two must be done as well. The
        // log texts become the failure message if the wait runs out.
        Assert.True(RunUntil(() => TextureNameOf(b) == "tex_b_hd"), string.Join("\n", Logged.Select(m => m.Text)));
        Assert.Equal(["a.vkb", "c.vkb", "b.vkb"], PackRequests());
        Assert.Equal(("tex_a_hd", "tex_c_hd"), (TextureNameOf(a), TextureNameOf(c)));
        // The red value 200 given to Publish must come back in the pixel, which proves the picture
        // came from the pack and not just its name.
        var swapped = (Texture2D)a.Materials[0]!.MainTexture!;
        Assert.Equal(new Color32(200, 0, 0, 255), swapped.GetPixel(0, 0));
        // The object that shares the material keeps its texture.
        Assert.Equal("tex_a", other.SharedMaterials[0]!.MainTexture!.Name);
        Assert.False(manager.IsQueueRunning);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_bundle_asked_for_by_the_preload_list_and_a_loader_at_once_is_downloaded_once()
    {
        Publish("a.vkb", ("tex_hd", 10));
        MeshRenderer r = Textured("A", "tex");
        LoaderOn(r, "a");
        BundleManager manager = NewManager("a");
        var loaded = new List<string>();
        manager.OnBundleLoadedEvent += (name, _) => loaded.Add(name);
        r.GameObject.SetActive(true);
        Assert.True(RunUntil(() => TextureNameOf(r) == "tex_hd"));
        // The extra frames give a second download or a repeated event time to show up before the
        // counts are checked.
        Host.Frames(5);
        Assert.Equal(["a.vkb"], PackRequests());
        Assert.Equal(["a"], loaded);
        Assert.True(manager.IsBundleAlreadyLoaded("a"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_download_is_kept_in_the_versioned_cache_and_a_damaged_copy_is_fetched_again()
    {
        Publish("a.vkb", ("tex_hd", 10));
        BundleManager first = NewManager("a");
        Assert.True(RunUntil(() => first.IsBundleAlreadyLoaded("a")));
        // The cache path is built from the bundle's URL and the version, so the later managers
        // look at the same file.
        string cached = BundleCache.CachePath(first.GetBundleUrlByBuilder("a"), BundleManager.VERSION);
        Assert.True(File.Exists(cached));
        EngineObject.DestroyImmediate(first.GameObject);

        // The first manager is gone, so the bundle has to come from the file on disk: the request
        // count stays at one.
        BundleManager second = NewManager("a");
        Assert.True(RunUntil(() => second.IsBundleAlreadyLoaded("a")));
        Assert.Single(PackRequests());

        // Three bytes cannot be the pack that was cached. The third manager must notice, warn and
        // download again, which raises the count to two.
        File.WriteAllBytes(cached, [1, 2, 3]);
        EngineObject.DestroyImmediate(second.GameObject);
        BundleManager third = NewManager("a");
        Assert.True(RunUntil(() => third.IsBundleAlreadyLoaded("a")));
        Assert.Equal(2, PackRequests().Count);
        Assert.Contains(Warnings, w => w.Contains("is damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("unlisted")]
    [InlineData("missing")]
    [InlineData("not a pack")]
    public void A_bundle_that_fails_or_does_not_match_the_manifest_is_refused_and_reported(string fault)
    {
        Publish("a.vkb", ("tex_hd", 10));
        // The server reads Files under the same lock, so no request sees a half-made change.
        // Publish and RefreshManifest take the lock again inside, which works because a C# lock is
        // re-entrant for its thread.
        lock (Files)
        {
            switch (fault)
            {
                // The manifest is not refreshed, so the length still matches and only the content
                // differs.
                case "tampered": Files["a.vkb"][^1] ^= 0xFF; break;
                // Publishing other.vkb after the removal writes a manifest without a.vkb. The file
                // is put back afterwards, so it is served but not listed.
                case "unlisted": Files.Remove("a.vkb"); Publish("other.vkb"); Files["a.vkb"] = BundlePack.Write([]); break;
                case "missing": Files.Remove("a.vkb"); RefreshManifest(); break;
                // Refreshing the manifest makes these bytes match their listing, so the refusal
                // has to come from reading the pack itself.
                case "not a pack": Files["a.vkb"] = "<html>error</html>"u8.ToArray(); RefreshManifest(); break;
            }
        }
        MeshRenderer r = Textured("A", "tex");
        LoaderOn(r, "a");
        BundleManager manager = NewManager();
        r.GameObject.SetActive(true);
        string url = manager.GetBundleUrlByBuilder("a");
        Assert.True(RunUntil(() => Errors.Any()));
        Assert.Equal([string.Format("Unable to load bundle {0} at url: {1} !", "a", url)], Errors);
        Assert.False(manager.IsBundleAlreadyLoaded("a"));
        // Refused bytes must not reach the cache, or a later run would pick them up from disk.
        Assert.False(File.Exists(BundleCache.CachePath(url, BundleManager.VERSION)));
        Assert.Equal("tex", TextureNameOf(r));
    }

    [Fact]
    public void A_bundle_without_the_asset_empties_the_slot_and_later_loaders_use_the_empty_cache_entry()
    {
        // The pack is valid and listed, but it has no tex_hd, the name the loader looks for when
        // the texture is "tex".
        Publish("a.vkb", ("something_else", 10));
        MeshRenderer first = Textured("First", "tex");
        LoaderOn(first, "a");
        NewManager();
        first.GameObject.SetActive(true);
        Assert.True(RunUntil(() => first.Materials[0]!.MainTexture == null));
        Assert.Equal(["First can't load tex_hd ! is NULL!"], Errors);

        MeshRenderer second = Textured("Second", "tex");
        LoaderOn(second, "a");
        second.GameObject.SetActive(true);
        // A single frame is enough because the missing asset is already remembered as null in the
        // static AssetsCache; the error is not reported a second time.
        Host.Step();
        Assert.Null(second.Materials[0]!.MainTexture);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_texture_already_replaced_is_left_alone_and_loaders_stop_when_bundles_are_switched_off()
    {
        // The name already ends in "_hd", so the loader has nothing to replace and sends no
        // request.
        MeshRenderer done = Textured("Done", "tex_hd");
        LoaderOn(done, "a");
        BundleManager manager = NewManager();
        done.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal("tex_hd", TextureNameOf(done));
        Assert.Empty(PackRequests());

        // The switch is thrown while the manager is running; a loader that starts after it
        // disables itself instead of joining the queue.
        Config.DontLoadAssetBundles = true;
        MeshRenderer off = Textured("Off", "tex");
        TextureBundleLoader loader = LoaderOn(off, "a");
        off.GameObject.SetActive(true);
        Host.Step();
        Assert.False(loader.Enabled);
        Assert.Empty(manager.LoadersQueue);
    }

    [Fact]
    public void Local_packs_are_read_from_disk()
    {
        string folder = Path.Combine(CacheFolder, "local");
        Directory.CreateDirectory(folder);
        // Publish is used here for the bytes it returns, which are written to disk as a.vkb.
        File.WriteAllBytes(Path.Combine(folder, "a.vkb"), Publish("unused.vkb", ("tex_hd", 77)));
        // AbsoluteUri turns the folder into a file URL; the trailing slash keeps the folder as the
        // base to which file names are added. It must be set before the manager is created.
        Config.AssetBundleUrl = new Uri(folder + "/").AbsoluteUri;
        MeshRenderer r = Textured("A", "tex");
        LoaderOn(r, "a");
        NewManager();
        r.GameObject.SetActive(true);
        Assert.True(RunUntil(() => TextureNameOf(r) == "tex_hd"));
        Assert.Empty(Server.Requests);
    }
}
