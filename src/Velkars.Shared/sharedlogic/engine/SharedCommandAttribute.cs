namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// Marks a module method that is a command. Command methods are not public: only the dispatch reaches them,
/// by the name in the command record's type name (<c>Module_Method</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class SharedCommandAttribute : Attribute
{
    public SharedCommandAttribute() { }

    public SharedCommandAttribute(string description) { Description = description; }

    public string? Description { get; set; }
}

/// <summary>A free-text description attribute; nothing reads it.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class DescriptionAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>A call-stack check kept for callers that expect it; it has no effect.</summary>
public static class SharedCommandCallstack
{
    public static void CheckCallstack() => _ = new System.Diagnostics.StackTrace();
}
