using System.Collections;
using System.Reflection;
using Velkars.Engine.Core;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Sync.Network;

/// <summary>Copies design pages into a definitions object, by the page names of its fields.</summary>
public static class DefinitionsUtils
{
    /// <summary>
    /// Reads every page named by a field of <paramref name="definitions"/> (dictionary fields excepted) into a new
    /// object of the field's type, checks the result on a fresh definitions object (lookups rebuilt) and only then
    /// puts the new values into <paramref name="definitions"/> and rebuilds its lookups. A page that does not read
    /// throws and leaves <paramref name="definitions"/> untouched. When a name occurs twice the later page wins;
    /// a field whose page is missing keeps its value.
    /// </summary>
    public static void UpdateDefinitions(DefsData defsData, IGameDefinitions definitions)
    {
        ArgumentNullException.ThrowIfNull(defsData);
        ArgumentNullException.ThrowIfNull(definitions);
        var pages = new Dictionary<string, string>(StringComparer.Ordinal);
        List<string> names = defsData.PageName ?? new();
        List<string> texts = defsData.Json ?? new();
        for (int i = 0; i < Math.Min(names.Count, texts.Count); i++)
            pages[names[i]] = texts[i];

        Type type = definitions.GetType();
        FieldInfo[] fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = new List<(FieldInfo Field, object Value)>();
        foreach (FieldInfo field in fields)
        {
            if (IsDictionary(field.FieldType) || field.GetCustomAttribute<GooglePageRefAttribute>() is not { } page)
                continue;
            if (!pages.TryGetValue(page.PageName, out string? json))
            {
                Log.Warning("Can't find page: attr.PageName " + page.PageName);
                continue;
            }
            object value = Activator.CreateInstance(field.FieldType)
                           ?? throw new InvalidOperationException("Cannot create " + field.FieldType.Name);
            try
            {
                DefsParser.PopulateObject(json, value);
            }
            catch (Exception e)
            {
                throw new InvalidDataException("page " + page.PageName + " does not read", e);
            }
            values.Add((field, value));
        }

        // A trial on a fresh object: its lookups are rebuilt from the new pages before the live object changes.
        if (Activator.CreateInstance(type) is IGameDefinitions trial)
        {
            foreach (FieldInfo field in fields)
            {
                if (!IsDictionary(field.FieldType))
                    field.SetValue(trial, field.GetValue(definitions));
            }
            foreach (var (field, value) in values)
                field.SetValue(trial, value);
            trial.OnAfterDeserialize();
        }

        foreach (var (field, value) in values)
            field.SetValue(definitions, value);
        definitions.OnAfterDeserialize();
    }

    private static bool IsDictionary(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) ||
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
}
