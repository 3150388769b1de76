using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Chat;

/// <summary>
/// A matcher over the word list "Other/censure" (content/Other/censure.txt) that also catches words split by
/// separators or stretched by repeated letters. A line is a whole word, "*root*" (contained anywhere),
/// "*suffix" (an ending), or "prefix*" / "prefix?" (a beginning). Loaded once, on first use.
/// </summary>
public sealed class Censure
{
    public const string ResourceName = "Other/censure";
    public const int MaxWords = 50;
    public const int MaxPatterns = 200;

    private static readonly char[] _splitters =
    [
        ' ', '\t', '\n', '\r', ',', '.', ';', '!', '?', '%', '$', '#', '@', '~', '\'', '"', '^', '+', '_', '-', '=', '>', '<',
        '/', '\\', '*', '|', '(', ')', '<', '>', '[', ']', '`', '№',
    ];
    private static readonly WorldLocal<Censure?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static Censure? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly object Gate = new();

    private readonly Dictionary<string, string> _words = new(StringComparer.Ordinal);
    private readonly List<string> _prefixs = new();
    private readonly List<string> _suffixs = new();
    private readonly List<string> _roots = new();

    private Censure(string text)
    {
        foreach (string raw in text.Trim().Split('\n'))
        {
            string line = raw.Trim().Replace('ё', 'е');
            if (line.Length == 0)
                continue;
            // An entry left empty by its stars would match every word: skipped.
            if (line.Length > 2 && line.StartsWith('*') && line.EndsWith('*'))
                _roots.Add(line[1..^1]);
            else if (line.StartsWith('*'))
                AddIfAny(_suffixs, line[1..]);
            else if (line.EndsWith('*') || line.EndsWith('?'))
                AddIfAny(_prefixs, line[..^1]);
            else
                _words.TryAdd(line, "");
        }
    }

    private static void AddIfAny(List<string> list, string fragment)
    {
        if (fragment.Trim('*').Length > 0)
            list.Add(fragment);
    }

    /// <summary>The single instance; its first use reads the word list and fails when it is missing.</summary>
    public static Censure Instance
    {
        get
        {
            lock (Gate)
                return _instance ??= Load();
        }
    }

    /// <summary>Where the list is read from (tests point it elsewhere); the content folder by default.</summary>
    private static readonly WorldLocal<string?> ContentRootSlot = new(static () => default!, heldByHost: true);
    public static string? ContentRoot { get => ContentRootSlot.Value; set => ContentRootSlot.Value = value; }

    /// <summary>Forgets the loaded list so that the next use reads it again (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
            _instance = null;
    }

    private static Censure Load()
    {
        string path = Path.Combine(ContentRoot ?? Application.ContentPath, ResourceName + ".txt");
        if (!File.Exists(path))
        {
            Log.Error("Censure: the word list " + ResourceName + " is missing");
            throw new FileNotFoundException("the word list " + ResourceName + " is missing", path);
        }
        return new Censure(File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>Whether the text holds a censured word, whole, split by separators, or stretched.</summary>
    public static bool IsMatches(string? text)
    {
        var parts = (text ?? "").ToLowerInvariant().Split(_splitters, StringSplitOptions.RemoveEmptyEntries).ToList();
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            parts[i] = ConvertWord(parts[i]);
            if (parts[i].Length == 0)
                parts.RemoveAt(i);
        }
        if (IsMatches(parts))
            return true;
        int n = parts.Count;
        if (n < 1)
            return false;
        var flags = new bool[n - 1];
        var words = new List<string>();
        for (int pattern = 0; pattern < MaxPatterns; pattern++)
        {
            if (AddOne(ref flags, 0))
                break;
            var glued = new StringBuilder(parts[0]);
            for (int k = 0; k < n - 1; k++)
            {
                if (flags[k])
                {
                    Collect(glued.ToString());
                    glued.Clear();
                }
                glued.Append(parts[k + 1]);
            }
            Collect(glued.ToString());
        }
        return IsMatches(words);

        void Collect(string word)
        {
            string converted = ConvertWord(word);
            if (converted.Length > 2)
                words.Add(converted);
        }
    }

    /// <summary>Whether any of the words is censured; a list of more than <see cref="MaxWords"/> is not tested.</summary>
    public static bool IsMatches(List<string> words)
    {
        if (words.Count > MaxWords)
            return false;
        var censure = Instance;
        foreach (string word in words)
            if (censure._words.ContainsKey(word))
                return true;
        foreach (string word in words)
        {
            if (censure._roots.Any(r => word.Contains(r, StringComparison.Ordinal)))
                return true;
            if (censure._prefixs.Any(p => word.StartsWith(p, StringComparison.Ordinal)))
                return true;
            if (censure._suffixs.Any(s => word.EndsWith(s, StringComparison.Ordinal)))
                return true;
        }
        return false;
    }

    /// <summary>The word without digits and with every run of one letter cut to two.</summary>
    public static string ConvertWord(string word)
    {
        var output = new StringBuilder(word.Length);
        char previous = ' ';
        int repeat = 0;
        foreach (char c in word)
        {
            if (char.IsDigit(c))
                continue;
            if (c != previous)
            {
                output.Append(c);
                previous = c;
                repeat = 0;
            }
            else if (++repeat == 1)
            {
                output.Append(c);
            }
        }
        return output.ToString();
    }

    /// <summary>
    /// Advances a join pattern by one, counting in binary with flag 0 lowest: from <paramref name="index"/> on,
    /// the first false flag becomes true (false: no overflow) and the true flags before it false; when all were
    /// true, all become false and the result is true.
    /// </summary>
    public static bool AddOne(ref bool[] flags, int index)
    {
        for (int i = index; i < flags.Length; i++)
        {
            if (!flags[i])
            {
                flags[i] = true;
                return false;
            }
            flags[i] = false;
        }
        return true;
    }
}
