using System.Collections;

namespace Velkars.Common;

/// <summary>Small collection and text helpers.</summary>
public static class Utils
{
    public static readonly char[] Numeric = { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };

    private const string ClonePostfix = "(Clone)";

    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    public static bool IsNullOrEmpty<T>(ICollection<T>? collection) => collection == null || collection.Count == 0;

    public static bool IsNullOrEmpty(ICollection? collection) => collection == null || collection.Count == 0;

    // Lists and arrays are both typed and untyped collections; these overloads keep such calls unambiguous.
    public static bool IsNullOrEmpty<T>(List<T>? list) => list == null || list.Count == 0;

    public static bool IsNullOrEmpty<T>(T[]? array) => array == null || array.Length == 0;

    /// <summary>Calls the action on every element in order and returns the same sequence.</summary>
    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (T item in sequence)
            action(item);
        return sequence;
    }

    /// <summary>The index of the first element the predicate accepts, else -1.</summary>
    public static int FirstIndex<T>(IList<T> list, Func<T, bool> predicate)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
                return i;
        }
        return -1;
    }

    /// <summary>The index of the first element with the greatest key; 0 for an empty list.</summary>
    public static int FindMaxIndex<T>(IList<T> list, Func<T, float> key)
    {
        float best = float.MinValue;
        int index = 0;
        for (int i = 0; i < list.Count; i++)
        {
            float k = key(list[i]);
            if (k > best)
            {
                best = k;
                index = i;
            }
        }
        return index;
    }

    /// <summary>The index of the first element with the smallest key; 0 for an empty list.</summary>
    public static int FindMinIndex<T>(IList<T> list, Func<T, float> key)
    {
        float best = float.MaxValue;
        int index = 0;
        for (int i = 0; i < list.Count; i++)
        {
            float k = key(list[i]);
            if (k < best)
            {
                best = k;
                index = i;
            }
        }
        return index;
    }

    /// <summary>The element with the greatest key; the list must not be empty.</summary>
    public static T FindMax<T>(IList<T> list, Func<T, float> key) => list[FindMaxIndex(list, key)];

    /// <summary>The element with the smallest key; the list must not be empty.</summary>
    public static T FindMin<T>(IList<T> list, Func<T, float> key) => list[FindMinIndex(list, key)];

    /// <summary>The name with every "(Clone)" removed.</summary>
    public static string RemoveClonePostfix(string name) => name.Replace(ClonePostfix, "", StringComparison.Ordinal);

    /// <summary>
    /// Cuts the text down to the span from its first to its last digit; a text without digits, or whose first or
    /// last digit is its last character, keeps that end as it is.
    /// </summary>
    public static string TrimNotNumericSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        int s = text.IndexOfAny(Numeric);
        if (s >= 0 && s < text.Length - 1)
            text = text[s..];
        int e = text.LastIndexOfAny(Numeric);
        if (e < 0 || e >= text.Length - 1)
            return text;
        return text[..(e + 1)];
    }
}
