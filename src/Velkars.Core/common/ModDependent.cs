/*
 * On start, compares the running application's identifier with a list and applies the one result
 * to both the listed components and the listed scene objects.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Common;

/// <summary>Switches components and objects on in the listed applications and off in all others.</summary>
public class ModDependent : Behaviour
{
    /// <summary>
    /// Defaults to the running application, so without other settings the targets are switched on;
    /// an empty list switches them off.
    /// </summary>
    public string[] _activatedInGames = { Application.Identifier };
    public Behaviour[] _components = Array.Empty<Behaviour>();
    public GameObject[] _sceneObjects = Array.Empty<GameObject>();

    protected override void Start()
    {
        bool active = Array.IndexOf(_activatedInGames, Application.Identifier) >= 0;
        foreach (Behaviour component in _components)
        {
            if (component != null)
                component.Enabled = active;
        }
        foreach (GameObject sceneObject in _sceneObjects)
        {
            if (sceneObject != null)
                sceneObject.SetActive(active);
        }
    }
}
