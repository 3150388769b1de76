using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// A settings asset: a private copy of the asset "Singleton/" + class name, else a new empty one named after the
/// class. Built up once per new instance.
/// </summary>
public sealed class AssetSingletonProvider<T> : IObjectProvider<T> where T : DataAsset
{
    private T? _instance;
    private T? _builtUp;

    public T GetObject(Container container)
    {
        if (!EngineObject.IsValid(_instance))
        {
            _instance = DataAssets.LoadCopy<T>(SceneSingletonProvider<Component>.TemplatePrefix + typeof(T).Name);
            if (_instance == null)
            {
                _instance = DataAsset.Create<T>();
                _instance.Name = typeof(T).FullName!;
            }
        }
        T instance = _instance;
        if (!ReferenceEquals(_builtUp, instance))
        {
            _builtUp = instance;
            container.BuildUp(typeof(T), instance);
        }
        return instance;
    }
}
