using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Shared.App;

namespace Velkars.Hud;

/// <summary>
/// The maps of the helicopter HUD by scene name (later entries of the list win); scenes without their own get
/// <see cref="Default"/>, which means no map. Kept in the root container; the game's levels fill it.
/// </summary>
public sealed class CopterRadarRegistry
{
    public List<SceneToMap> SceneToMap { get; } = new();
    public Dictionary<string, SceneToMap> Registry { get; private set; } = new();
    public SceneToMap Default { get; init; } = new("", 4000f);

    public CopterRadarRegistry(IEnumerable<SceneToMap> entries)
    {
        SceneToMap.AddRange(entries);
        Load();
    }

    /// <summary>Rebuilds the lookup from the list.</summary>
    public void Load()
    {
        Registry = new Dictionary<string, SceneToMap>();
        foreach (var entry in SceneToMap)
            Registry[entry.SceneName] = entry;
    }

    public SceneToMap GetPreset(string sceneName) => Registry.TryGetValue(sceneName, out var found) ? found : Default;

    public SceneToMap GetPresetForCurrentScene() => GetPreset(SceneManager.ActiveSceneName);

    /// <summary>The maps of every level the game builds: the picture of its terrain from above, the terrain's side.</summary>
    public static CopterRadarRegistry FromLevels() =>
        new(LevelContent.AllDesigns.Select(d => new SceneToMap(d.Name, WorldScale.Of(d.Size),
            () => Sprite.Create(d.Shape.Build(d.Samples, d.Cell, d.Seed).BuildMap(d.Palette, LevelBuilder.WaterColor)))));

    /// <summary>The registry of the root container, put there from the levels on first use.</summary>
    public static CopterRadarRegistry Instance
    {
        get
        {
            var container = ContainerHolder.Container;
            if (container.IsRegistred<CopterRadarRegistry>() && container.Resolve<CopterRadarRegistry>() is { } known)
                return known;
            var made = FromLevels();
            container.RegisterInstance(made);
            return made;
        }
    }
}
