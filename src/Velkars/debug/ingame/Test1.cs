using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Debug.InGame;

/// <summary>
/// A sort check: when it starts it draws ten numbers from −100 to 99, says whether they happen to be sorted
/// ("Yes, is sorted" or "Error, is not sorted", after sorting a copy), then logs <see cref="s1"/> followed by
/// each number and "_".
/// </summary>
public class Test1 : Behaviour
{
    public const string Sorted = "Yes, is sorted";
    public const string NotSorted = "Error, is not sorted";
    public const string SortingLine = "SORTING ENABLED!";
    public const int Count = 10;

    public string? s1;
    public int[] a = [];

    protected override void Start()
    {
        a = new int[Count];
        for (int i = 0; i < a.Length; i++)
            a[i] = EngineRandom.Range(-100, 100);
        Check();
        Log.Info(Line());
    }

    /// <summary>Sorts a copy of <see cref="a"/> and compares it with <see cref="a"/>: true (logged) when they are equal.</summary>
    public bool Check()
    {
        var copy = (int[])a.Clone();
        Sort(copy);
        for (int i = 0; i < a.Length; i++)
        {
            if (copy[i] != a[i])
            {
                Log.Info(NotSorted);
                return false;
            }
        }
        Log.Info(Sorted);
        return true;
    }

    /// <summary>Sorts ascending in place: for every pair (i, j), element i and j swap when element i is the smaller.</summary>
    public static void Sort(int[] values)
    {
        Log.Info(SortingLine);
        for (int i = 0; i < values.Length; i++)
            for (int j = 0; j < values.Length; j++)
                if (values[i] < values[j])
                    (values[i], values[j]) = (values[j], values[i]);
    }

    /// <summary><see cref="s1"/> followed by each element and "_".</summary>
    public string Line()
    {
        var text = new StringBuilder(s1);
        foreach (int v in a)
            text.Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('_');
        return text.ToString();
    }
}
