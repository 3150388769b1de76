using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Free-form text tags of a scene object, beside the engine's single built-in tag.</summary>
/// <remarks>Objects made in code may set <see cref="Tags"/> after the component woke: the registry follows the change.</remarks>
public class Tag : Behaviour
{
    private string[] _tags = Array.Empty<string>();
    [NonSerialized] private bool _registered;

    public string[] Tags
    {
        get => _tags;
        set
        {
            if (_registered)
                TagRegistry.RemoveObject(this);
            _tags = value ?? Array.Empty<string>();
            if (_registered)
                TagRegistry.AddObject(this);
        }
    }

    protected override void Awake()
    {
        _registered = true;
        TagRegistry.AddObject(this);
    }

    protected override void OnDestroy()
    {
        TagRegistry.RemoveObject(this);
        _registered = false;
    }
}
