using Velkars.Engine.Core;

namespace Velkars.Debug.Samples;

/// <summary>
/// The scene object of a sample that holds the sample's design-data set in <see cref="SharedLogicDefs"/>. The set is
/// filled from the sample's stored data (<see cref="SampleData"/>), after which the loader calls
/// <see cref="OnAfterDeserialize"/>, which rebuilds the set's dictionaries.
/// </summary>
public abstract class SampleDefinitionsContainer<TSet> : Behaviour where TSet : class, new()
{
    public TSet SharedLogicDefs = new();

    /// <summary>Before the container's data is stored: nothing to do.</summary>
    public void OnBeforeSerialize() { }

    /// <summary>After the container's data was loaded: rebuilds the set's dictionaries.</summary>
    public abstract void OnAfterDeserialize();
}
