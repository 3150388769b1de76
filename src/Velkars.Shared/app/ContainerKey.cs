namespace Velkars.Shared.App;

/// <summary>
/// The key a service is registered under: a type and an optional name. A null name and the empty name are
/// different keys.
/// </summary>
public readonly struct ContainerKey : IEquatable<ContainerKey>
{
    public ContainerKey(Type? type, string? name)
    {
        Type = type;
        Name = name;
    }

    public ContainerKey(Type? type) : this(type, null)
    {
    }

    public Type? Type { get; }

    public string? Name { get; }

    public bool Equals(ContainerKey other) => Type == other.Type && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ContainerKey other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = 0;
            if (Type != null)
                hash = Type.GetHashCode() * 397;
            if (Name != null)
                hash ^= Name.GetHashCode();
            return hash;
        }
    }

    public static bool operator ==(ContainerKey left, ContainerKey right) => left.Equals(right);

    public static bool operator !=(ContainerKey left, ContainerKey right) => !left.Equals(right);

    public override string ToString() => Name == null ? $"{Type?.Name}" : $"{Type?.Name} \"{Name}\"";
}
