namespace Velkars.Shared.App;

/// <summary>A two-item tuple with value equality under the items' default equality comparers.</summary>
public class Tuple<T1, T2> : IFormattable
{
    public static readonly IEqualityComparer<T1> Item1Comparer = EqualityComparer<T1>.Default;
    public static readonly IEqualityComparer<T2> Item2Comparer = EqualityComparer<T2>.Default;

    public T1 Item1;
    public T2 Item2;

    public Tuple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public override bool Equals(object? obj) =>
        obj is Tuple<T1, T2> other && Item1Comparer.Equals(Item1, other.Item1) && Item2Comparer.Equals(Item2, other.Item2);

    public override int GetHashCode()
    {
        var h1 = Item1 is null ? 0 : Item1Comparer.GetHashCode(Item1);
        return Item2 is null ? h1 : Item2Comparer.GetHashCode(Item2) ^ (h1 << 3);
    }

    public override string ToString() => ToString(null, System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The format (or "{0},{1}" when none is given) filled with the two items.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) =>
        string.Format(formatProvider, format ?? "{0},{1}", Item1, Item2);
}

/// <summary>Five read-only items, set by the constructor.</summary>
public class Tuple<T1, T2, T3, T4, T5>
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
    }

    public T1 Item1 { get; }
    public T2 Item2 { get; }
    public T3 Item3 { get; }
    public T4 Item4 { get; }
    public T5 Item5 { get; }
}
