namespace Velkars.Shared.App;

/// <summary>An object told when build-up has set all of its dependency fields.</summary>
public interface IDependent
{
    void OnInjected();
}
