using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// Entries that run once when the application starts, before the components of the first scene are created. The
/// host calls <see cref="Run"/> with the name of the scene the run starts in (the loading scene, or the scene asked
/// for on the command line); each entry reads <see cref="FirstSceneName"/> and decides whether it has anything to
/// do. Entries run in the order they were registered; one that throws is logged and the others still run.
/// </summary>
public static class ApplicationStart
{
    private static readonly List<Action> Entries = new();

    /// <summary>The scene the run starts in; null until <see cref="Run"/>.</summary>
    public static string? FirstSceneName { get; private set; }

    /// <summary>True once <see cref="Run"/> has run in this run.</summary>
    public static bool HasRun { get; private set; }

    /// <summary>The registered entries, in order.</summary>
    public static IReadOnlyList<Action> RegisteredEntries => Entries;

    /// <summary>Adds an entry; the same entry registered again is kept once.</summary>
    public static void Register(Action entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!Entries.Contains(entry))
            Entries.Add(entry);
    }

    /// <summary>Runs every entry once with <paramref name="firstSceneName"/> as the first scene; later calls do nothing.</summary>
    public static void Run(string firstSceneName)
    {
        ArgumentNullException.ThrowIfNull(firstSceneName);
        if (HasRun)
        {
            Log.Warning("Application start entries ran already (first scene " + FirstSceneName + ")");
            return;
        }
        HasRun = true;
        FirstSceneName = firstSceneName;
        foreach (Action entry in Entries.ToArray())
        {
            try
            {
                entry();
            }
            catch (Exception e)
            {
                Log.Error("Application start entry " + entry.Method.DeclaringType?.FullName + "." + entry.Method.Name +
                          " failed: " + e.Message);
                Log.Exception(e);
            }
        }
    }

    /// <summary>Forgets the entries and the first scene (tests).</summary>
    public static void Reset()
    {
        Entries.Clear();
        FirstSceneName = null;
        HasRun = false;
    }
}
