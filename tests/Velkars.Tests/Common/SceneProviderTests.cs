/*
 * Checks how the container finds or makes objects for scene, asset, resource, tag, type and path
 * registrations, and how scene paths, delayed initialisation and singleton behaviours work beneath
 * that. A typical test registers a source on Root, sets up scene objects or templates, resolves,
 * and compares the instance as well as the logs. Loading a second scene shows which instances
 * outlive their scene. Failures surface in two places: the engine's Errors and Warnings, and the
 * container's own error event, which is gathered separately.
 */
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class SceneProviderTests : ClientWorld
{
    private readonly List<string> _containerErrors = new();

    /// <summary>
    /// Loads ProvidersA first so that a test can later load ProvidersB and see what the change of
    /// scene destroys. Container errors are collected from Root.OnErrorLog because the inherited
    /// Errors list is checked separately for engine messages.
    /// </summary>
    public SceneProviderTests()
    {
        Root.OnErrorLog += _containerErrors.Add;
        SceneManager.Register("ProvidersA", _ => { });
        SceneManager.Register("ProvidersB", _ => { });
        SceneManager.LoadScene("ProvidersA");
    }

    public sealed class Clock
    {
    }

    /// <summary>A scene service that counts its build-ups.</summary>
    public class Service : Behaviour, IDependent
    {
        [Dependency] private Clock? _clock = null;
        public int BuildUps;
        public Clock? Injected => _clock;
        public void OnInjected() => BuildUps++;
    }

    public sealed class TemplatedService : Service
    {
        public int Marker;
    }

    public sealed class Untemplated : Behaviour
    {
    }

    public sealed class Settings : DataAsset
    {
        public int Value;
    }

    [Fact]
    public void A_persistent_scene_singleton_in_the_scene_is_built_up_once_and_survives_a_scene_load()
    {
        Root.RegisterSingleton<Clock>();
        // The registration must adopt the object already placed in the scene rather than make its
        // own. Being persistent, that object then survives the load, and the second resolve must
        // not inject it again, so BuildUps stays at 1.
        Root.RegisterSceneSingleton<Service>(persistent: true);
        var placed = Spawn<Service>("placed");
        Service first = Root.Resolve<Service>()!;
        Assert.Same(placed, first);
        Assert.NotNull(first.Injected);
        SceneManager.LoadScene("ProvidersB");
        Service again = Root.Resolve<Service>()!;
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        Assert.Equal(1, again.BuildUps);
    }

    [Fact]
    public void Two_singletons_in_the_scene_log_the_error_and_the_first_is_used()
    {
        Root.RegisterSceneSingleton<Service>();
        var first = Spawn<Service>("one");
        Spawn<Service>("two");
        Assert.Same(first, Root.Resolve<Service>());
        // A duplicate is reported but does not stop the resolve: the object spawned first is still
        // returned. The message arrives in the engine's Errors and carries the short type name.
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton with type Service Reopenning the scene might fix it.", Errors);
    }

    [Fact]
    public void Without_a_scene_instance_the_template_is_copied_else_a_bare_object_is_made()
    {
        // The template is looked up under "Singleton/" plus the short type name. Marker 7 can come
        // only from this factory, so it proves the template was used, while the object's name
        // becomes the full type name instead of "template".
        Templates.Register("Singleton/" + nameof(TemplatedService), () =>
        {
            var go = new GameObject("template");
            go.AddComponent<TemplatedService>().Marker = 7;
            return go;
        });
        Root.RegisterSceneSingleton<TemplatedService>();
        Root.RegisterSceneSingleton<Untemplated>();
        TemplatedService copy = Root.Resolve<TemplatedService>()!;
        Assert.Equal(7, copy.Marker);
        Assert.Equal(typeof(TemplatedService).FullName, copy.GameObject.Name);
        Assert.Equal(1, copy.BuildUps);
        Untemplated bare = Root.Resolve<Untemplated>()!;
        Assert.Equal(typeof(Untemplated).FullName, bare.GameObject.Name);
    }

    [Fact]
    public void A_template_without_the_component_resolves_to_null_and_reports()
    {
        // An existing template takes precedence over making a bare object, so one without the
        // component ends in null and a container error, not in a fallback.
        Templates.Register("Singleton/" + nameof(Untemplated), () => new GameObject("empty template"));
        try
        {
            Root.RegisterSceneSingleton<Untemplated>();
            Assert.Null(Root.Resolve<Untemplated>());
            Assert.Contains(_containerErrors, e => e.Contains("Can't find component"));
        }
        finally
        {
            // Templates are registered through a static class, so the key is given a template that
            // does carry the component. Without this, a later lookup under the same key could meet
            // the empty one.
            Templates.Register("Singleton/" + nameof(Untemplated), () => new GameObject("bare").AddComponent<Untemplated>().GameObject);
        }
    }

    [Fact]
    public void A_recreated_singleton_is_built_up_again()
    {
        Root.RegisterSingleton<Clock>();
        Root.RegisterSceneSingleton<Service>();
        Service first = Root.Resolve<Service>()!;
        SceneManager.LoadScene("ProvidersB");
        // Without persistence the instance dies with its scene. The next resolve must notice the
        // dead instance and make a new one, which gets its own single build-up and its own
        // injected Clock.
        Assert.False(first.IsAlive);
        Service second = Root.Resolve<Service>()!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.BuildUps);
        Assert.NotNull(second.Injected);
    }

    [Fact]
    public void A_base_class_registration_resolves_the_derived_singleton()
    {
        Root.RegisterSceneSingleton<Service, TemplatedService>();
        Assert.IsType<TemplatedService>(Root.Resolve<Service>());
    }

    [Fact]
    public void The_lazy_or_not_provider_warns_about_a_missing_template_and_makes_a_bare_object()
    {
        // With lazyInit false the object is made during registration, which is why the warning and
        // the instance are checked before anything is resolved. The missing template is only a
        // warning here, naming both the path and the full type, and a bare object takes its place.
        Root.RegisterSceneSingletonLazyOrNot<Untemplated>(persistent: true, lazyInit: false, fullPath: "Nowhere/Thing");
        Assert.Contains(Warnings, w => w.Contains("Nowhere/Thing") && w.Contains(typeof(Untemplated).FullName!));
        Untemplated made = EngineObject.FindObjectOfType<Untemplated>()!;
        Assert.Same(made, Root.Resolve<Untemplated>());
        SceneManager.LoadScene("ProvidersB");
        Assert.Same(made, Root.Resolve<Untemplated>());
    }

    [Fact]
    public void An_asset_singleton_is_a_private_copy_and_the_lazy_form_gives_the_stored_asset()
    {
        DataAssets.Register("Singleton/" + nameof(Settings), () => new Settings { Value = 3 });
        Root.RegisterAssetSingleton<Settings>();
        // Registered under the name "stored" so that both forms of the same type can live side by
        // side. This form hands out the very instance that DataAssets.Load returns, while the
        // unnamed one makes a copy with the same Value and keeps returning that copy.
        Root.RegisterAssetSingletonLazyOrNot<Settings>("stored", fullPath: "Singleton/" + nameof(Settings));
        Settings copy = Root.Resolve<Settings>()!;
        Settings stored = Root.Resolve<Settings>("stored")!;
        Assert.Equal(3, copy.Value);
        Assert.NotSame(stored, copy);
        Assert.Same(stored, DataAssets.Load<Settings>("Singleton/" + nameof(Settings)));
        Assert.Same(copy, Root.Resolve<Settings>());
    }

    [Fact]
    public void A_resource_registration_gives_a_new_copy_every_time()
    {
        Templates.Register("Things/Widget", () => new GameObject("widget").AddComponent<Untemplated>().GameObject);
        Root.RegisterResource<Untemplated>("Things/Widget");
        Root.RegisterResource<GameObject>("Things/Widget", "object");
        // Unlike the singleton registrations, nothing is kept between resolves: two calls give two
        // objects. The requested type decides whether the component or its GameObject comes back.
        Assert.NotSame(Root.Resolve<Untemplated>(), Root.Resolve<Untemplated>());
        Assert.StartsWith("widget", Root.Resolve<GameObject>("object")!.Name);
    }

    [Fact]
    public void A_tag_shared_by_two_objects_gives_the_component_of_the_second()
    {
        var plain = new GameObject("plain") { Tag = "Boss" };
        plain.AddComponent<Untemplated>().Enabled = true;
        // Leaves the first tagged object without any component the test asks for, so the tag alone
        // matches it. Resolving Service must still reach the second object that shares the tag.
        EngineObject.DestroyImmediate(plain.GetComponent<Untemplated>());
        var second = Spawn<Service>("second");
        second.Tag = "Boss";
        Root.RegisterSceneSearchByTag<Service>("Boss");
        Root.RegisterSceneSearchByTag<Untemplated>("Nobody", "missing");
        Assert.Same(second, Root.Resolve<Service>());
        // A tag that nobody carries gives null and also logs a container error, in contrast to the
        // search by type, which stays silent.
        Assert.Null(Root.Resolve<Untemplated>("missing"));
        Assert.Contains(_containerErrors, e => e.Contains("Can't find game object with tag \"Nobody\""));
    }

    [Fact]
    public void A_type_search_without_a_match_is_null_without_a_failure()
    {
        Root.RegisterSceneSearchByType<Service>();
        Assert.Null(Root.Resolve<Service>());
        Assert.Empty(_containerErrors);
        var placed = Spawn<Service>();
        // The earlier null must not be remembered: an object spawned after a failed search is
        // found by the next resolve of the same registration.
        Assert.Same(placed, Root.Resolve<Service>());
    }

    [Fact]
    public void A_scene_path_gives_the_object_its_transform_or_a_component()
    {
        var root = new GameObject("Ui");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new GameObject("Button").AddComponent<Service>();
        button.Transform.SetParent(panel.Transform);
        // Three path forms are covered: a leading slash starts at a top-level object, "*" stands
        // for one level of any name, and a bare name may match a nested object. The registered
        // type selects the object, its Transform or a component on it.
        Root.RegisterSceneObject<GameObject>("/Ui/*/Button");
        Root.RegisterSceneObject<Transform>("Panel");
        Root.RegisterSceneObject<Service>("Ui/Panel/Button");
        Root.RegisterSceneObject<Untemplated>("Ui/Panel/Button", "wrong");
        Assert.Same(button.GameObject, Root.Resolve<GameObject>());
        Assert.Same(panel.Transform, Root.Resolve<Transform>());
        Assert.Same(button, Root.Resolve<Service>());
        Assert.Null(Root.Resolve<Untemplated>("wrong"));
        Assert.Contains(_containerErrors, e => e.Contains("Can't find component \"" + typeof(Untemplated).FullName + "\" of game object \"Ui/Panel/Button\""));
    }
}

public class SceneMaskFinderTests : ClientWorld
{
    private readonly SceneMaskFinder _finder = new();

    public SceneMaskFinderTests()
    {
        // The scene holds Root with an inactive child Hidden and an active child Shown. Shown in
        // turn holds Leaf and a second object named Root, so a name alone does not identify one
        // object.
        SceneManager.Register("Finder", _ =>
        {
            var root = new GameObject("Root");
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.SetActive(false);
            var shown = new GameObject("Shown");
            shown.Transform.SetParent(root.Transform);
            new GameObject("Leaf").Transform.SetParent(shown.Transform);
            var inner = new GameObject("Root");
            inner.Transform.SetParent(shown.Transform);
        });
        SceneManager.LoadScene("Finder");
    }

    /// <summary>
    /// A path without a leading slash may begin below the top level, as "Shown/Leaf" does.
    /// "Root/Shown" must settle on the outer Root, since the inner one has no child of that name.
    /// </summary>
    [Theory]
    [InlineData("/Root/*/Leaf", "/Root/Shown/Leaf")]
    [InlineData("Root/Shown", "/Root/Shown")]
    [InlineData("Shown/Leaf", "/Root/Shown/Leaf")]
    public void Paths_with_wildcards_find_the_object(string path, string fullPath) =>
        Assert.Equal(fullPath, SceneMaskFinder.FullPath(_finder.Find(path).Transform));

    [Theory]
    [InlineData("Root//Leaf", "Invalid path: Root//Leaf")]
    [InlineData("/", "Invalid path: /")]
    [InlineData("*/Leaf", "Path can't start with symbol \"*\"!")]
    [InlineData("/Root/*/Missing", "Can't find game object \"/Root/Shown/Missing\"")]
    [InlineData("/Shown", "Can't find game object \"/Shown\"")]
    [InlineData("Nobody/Leaf", "Can't find game object \"Nobody\"")]
    [InlineData("Hidden", "Can't find game object \"Hidden\"")]
    public void Bad_or_missing_paths_are_refused_with_their_message(string path, string message) =>
        Assert.Equal(message, Assert.Throws<ContainerException>(() => _finder.Find(path)).Message);
}

public class InitableAndSingletonTests : ClientWorld
{
    public sealed class Dep
    {
    }

    public class Initable : InitableSceneObject
    {
        [Dependency] private Dep? _dep = null;
        /// <summary>
        /// Static and therefore shared by all instances, which lets one list record the order
        /// across objects. It also outlives a test, so the constructor clears it.
        /// </summary>
        public static readonly List<string> Order = new();
        public int Starts, Updates;
        public Dep? Injected => _dep;

        public void SetPriority(int priority) => _priority = priority;

        protected override void SafeStart()
        {
            Starts++;
            Order.Add(GameObject.Name);
        }

        protected override void SafeUpdate() => Updates++;
    }

    public sealed class One : SingletonBehaviour<One>
    {
    }

    public InitableAndSingletonTests()
    {
        Root.RegisterSingleton<Dep>();
        Initable.Order.Clear();
    }

    [Fact]
    public void Initable_objects_wait_for_the_start_up_flag()
    {
        // Spawned before the flag is set, so three frames must leave it without a start, an update
        // or an injected dependency. The later object, spawned once the flag is up, gets all three
        // within two frames.
        var waiting = Spawn<Initable>();
        Host.Frames(3);
        Assert.Equal((0, 0, false), (waiting.Starts, waiting.Updates, waiting.Initialized));
        Assert.Null(waiting.Injected);

        GameInitState.InitComplete = true;
        var late = Spawn<Initable>();
        Host.Frames(2);
        Assert.Equal(1, late.Starts);
        Assert.True(late.Updates >= 1);
        Assert.NotNull(late.Injected);
    }

    [Fact]
    public void Initialize_runs_each_initable_once_in_ascending_priority()
    {
        var parent = new GameObject("parent").AddComponent<Initable>();
        parent.SetPriority(5);
        foreach (var (name, priority) in new[] { ("b", 1), ("a", 1), ("c", -1) })
        {
            var child = new GameObject(name).AddComponent<Initable>();
            child.SetPriority(priority);
            child.Transform.SetParent(parent.Transform);
        }
        InitableSceneObject.Initialize(parent.GameObject, true);
        // Priorities sort as -1, 1, 1, 5. The tie between "b" and "a" keeps the order in which the
        // children were attached, not the alphabet, and the parent comes last although it is the
        // top of the hierarchy.
        Assert.Equal(new[] { "c", "b", "a", "parent" }, Initable.Order);
        Assert.Equal(1, parent.Starts);
    }

    [Fact]
    public void A_second_singleton_is_refused_and_destroying_it_leaves_the_first_registered()
    {
        var first = Spawn<One>("first");
        var second = Spawn<One>("second");
        Assert.Same(first, One.Instance);
        Assert.Contains(Errors, e => e.Contains("Attempted to register second singleton instance of type One"));
        // Destroying the refused duplicate must not clear Instance, which belongs to the first.
        // Only destroying the registered object sets it back to null.
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Same(first, One.Instance);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(One.Instance);
    }
}
