using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.App;

/// <summary>
/// The persistent scene object that carries the run's design-data container. It comes from the template
/// "Singleton/DefinitionsContainer" (registered here with the built-in definitions when nothing else registered
/// it first) and is made again when it is gone.
/// </summary>
public class DefinitionsContainerHolder : Behaviour
{
    public const string TemplateName = SceneSingletonProvider<Component>.TemplatePrefix + nameof(DefinitionsContainer);

    private DefinitionsContainer? _container;

    /// <summary>The container this object carries; the built-in definitions unless one was set.</summary>
    public DefinitionsContainer Container
    {
        get => _container ??= new DefinitionsContainer();
        set => _container = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Registers the holder as a persistent scene singleton and <see cref="DefinitionsContainer"/> as its container.</summary>
    public static void Register(Container container)
    {
        if (!Templates.IsRegistered(TemplateName))
            Templates.Register(TemplateName,
                () => new GameObject(nameof(DefinitionsContainer)).AddComponent<DefinitionsContainerHolder>().GameObject);
        container.RegisterSceneSingletonLazyOrNot<DefinitionsContainerHolder>(persistent: true, fullPath: TemplateName);
        container.RegisterCustom<DefinitionsContainer>(() => container.Resolve<DefinitionsContainerHolder>()?.Container!);
    }
}
