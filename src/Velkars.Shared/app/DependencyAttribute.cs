namespace Velkars.Shared.App;

/// <summary>
/// Marks a non-public instance field to be filled by <see cref="Container.BuildUp{T}(T)"/> with the service
/// registered under the field's declared type and <see cref="Name"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DependencyAttribute : Attribute
{
    public DependencyAttribute()
    {
    }

    public DependencyAttribute(string? name)
    {
        Name = name;
    }

    /// <summary>The registration name to resolve under; null for the unnamed registration.</summary>
    public string? Name { get; set; }
}
