using System.Text;

namespace Velkars.Sync.Logging.Dump;

/// <summary>The text buffer of a <see cref="Log"/>.</summary>
public sealed class LogData
{
    private readonly StringBuilder _text = new();

    public bool IsEmpty => _text.Length == 0;

    public void Write(string text) => _text.Append(text);

    public void WriteLine(string text) => _text.Append(text).Append(Environment.NewLine);

    /// <summary>Puts a line in front of everything written so far.</summary>
    public void AddHeader(string line) => _text.Insert(0, line + Environment.NewLine);

    public string GetData() => _text.ToString();

    public void Clear() => _text.Clear();
}
