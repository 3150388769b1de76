/*
 * Builds one long-lived component per task, from a template or from scratch, and publishes it in
 * the root container. The constructor checks the type while the queue is being built; Run then
 * creates, checks, keeps and registers the object before completing, so tasks queued later can
 * resolve it.
 */
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.App;

/// <summary>
/// Creates a service object that lives for the whole run: a copy of the template "Singleton/" + class name, or a
/// new object carrying a new component of the class. The component is registered in the root container under its
/// own class.
/// </summary>
public sealed class TaskCreateImmortal : Common.Task
{
    public const string CannotFindSingleton = "Cannot find singleton: ";

    private readonly Type _typeToInstantiate;
    private readonly bool _isLoadFromResources;

    public TaskCreateImmortal(Type typeToInstantiate, bool isLoadFromResources)
    {
        ArgumentNullException.ThrowIfNull(typeToInstantiate);
        // Rejects a wrong type before the queue starts, since Run adds or looks up the type as a
        // component.
        if (!typeof(Component).IsAssignableFrom(typeToInstantiate))
            throw new ArgumentException(typeToInstantiate.Name + " is not a component class", nameof(typeToInstantiate));
        _typeToInstantiate = typeToInstantiate;
        _isLoadFromResources = isLoadFromResources;
    }

    public Type TypeToInstantiate => _typeToInstantiate;

    public override void Run()
    {
        string name = _typeToInstantiate.Name;
        GameObject created;
        if (_isLoadFromResources)
        {
            GameObject? template = Templates.Load(SceneSingletonProvider<Component>.TemplatePrefix + name);
            if (template == null)
            {
                Fail(new InvalidOperationException(CannotFindSingleton + name));
                return;
            }
            created = EngineObject.Instantiate(template);
        }
        else
        {
            created = new GameObject(_typeToInstantiate.FullName!);
            created.AddComponent(_typeToInstantiate);
        }
        // A template may lack the component; its copy is then destroyed, so a failed task leaves
        // no unused object behind.
        Component? component = created.GetComponent(_typeToInstantiate);
        if (component == null)
        {
            EngineObject.Destroy(created);
            Fail(new InvalidOperationException(CannotFindSingleton + name + " (the template has no " + name + ")"));
            return;
        }
        EngineObject.DontDestroyOnLoad(created);
        ContainerHolder.Container.RegisterTypeProvider(_typeToInstantiate, new InstanceProviderNonGeneric(component));
        Complete();
    }

    /// <summary>
    /// Start-up puts this in its failure text, for example "Start-up stopped at
    /// TaskCreateImmortal(RequestQueueEventProcessor)", so the message tells which service failed.
    /// </summary>
    public override string ToString() => nameof(TaskCreateImmortal) + "(" + _typeToInstantiate.Name + ")";
}
