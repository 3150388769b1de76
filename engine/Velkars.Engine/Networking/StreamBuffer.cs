namespace Velkars.Engine.Networking;

/// <summary>
/// One stream update of a network view: its owner writes an ordered list of values at the send rate and the
/// other clients read them back in the same order.
/// </summary>
public sealed class StreamBuffer
{
    private readonly List<object?> _values;
    private int _readIndex;

    internal StreamBuffer()
    {
        IsWriting = true;
        _values = [];
    }

    internal StreamBuffer(object?[] values)
    {
        IsWriting = false;
        _values = [.. values];
    }

    /// <summary>True on the owner's copy, which writes; false on the others, which read.</summary>
    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far, or in the update being read.</summary>
    public int Count => _values.Count;

    /// <summary>Appends a value (only while writing).</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("this stream update is being read");
        _values.Add(value);
    }

    /// <summary>The next value in order; null once the update has none left.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("this stream update is being written");
        return _readIndex < _values.Count ? _values[_readIndex++] : null;
    }

    /// <summary>The next value as T; the default of T when it is missing or of another type.</summary>
    public T? ReceiveNext<T>() => ReceiveNext() is T value ? value : default;

    /// <summary>Writes on the owner's copy, reads on the others: the same line serves both directions.</summary>
    public void Serialize<T>(ref T value)
    {
        if (IsWriting)
            SendNext(value);
        else if (ReceiveNext() is T read)
            value = read;
    }

    internal object?[] ToArray() => _values.ToArray();
}
