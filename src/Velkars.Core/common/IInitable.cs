namespace Velkars.Common;

/// <summary>Something that is initialised after start-up, in ascending priority.</summary>
public interface IInitable
{
    int Priority { get; }
    void OnInitDone();
}
