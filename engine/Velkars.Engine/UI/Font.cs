using Velkars.Engine.Core;
namespace Velkars.Engine.UI;

/// <summary>The weight and slant of text.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// Glyph measures of fonts, supplied by the backend that draws them (the desktop loads TTF files and measures
/// what it draws); the default measures approximate a sans-serif face so layout works headless.
/// </summary>
public interface IFontBackend
{
    /// <summary>How far the pen moves after the code point, at a font size of <paramref name="size"/> units.</summary>
    float GetAdvance(Font font, FontStyle style, int codepoint, float size);

    /// <summary>The height from the top of the em box to the baseline, as a fraction of the size.</summary>
    float GetAscent(Font font, FontStyle style);
}

/// <summary>
/// A font face family for <see cref="Text"/>: a system family found by name (through fontconfig on the desktop)
/// or a TTF file. The desktop falls back to its built-in font when neither can be loaded.
/// </summary>
public sealed class Font
{
    private static IFontBackend _backend = ApproximateFontBackend.Instance;

    public Font(string familyName)
    {
        FamilyName = string.IsNullOrWhiteSpace(familyName) ? DefaultFamily : familyName;
        Name = FamilyName;
    }

    private Font(string name, string path)
    {
        FamilyName = name;
        Name = name;
        FilePath = path;
    }

    public const string DefaultFamily = "sans-serif";

    /// <summary>The system's sans-serif face.</summary>
    public static Font Default { get; } = new(DefaultFamily);

    /// <summary>A font read from a TTF/OTF file (the same file serves every style).</summary>
    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), path);

    public string Name { get; set; }

    /// <summary>The family asked of the system (e.g. "DejaVu Sans", "sans-serif").</summary>
    public string FamilyName { get; }

    /// <summary>The file to load instead of asking the system, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Set by the backend: its loaded faces.</summary>
    internal object? Native { get; set; }

    /// <summary>The measures every text layout uses; the desktop installs its own.</summary>
    public static IFontBackend Backend
    {
        get => _backend;
        set => _backend = value ?? ApproximateFontBackend.Instance;
    }

    public override string ToString() => $"Font '{Name}'";

    private static readonly WorldLocal<HashSet<int>> PreparedCodepointsSlot = new(static () => new HashSet<int>(), heldByHost: true);
    private static HashSet<int> PreparedCodepoints => PreparedCodepointsSlot.Value;
    private static int _preparedVersion;

    /// <summary>
    /// Asks for the glyphs of every character of <paramref name="texts"/> (a language's whole text) to be made at
    /// once, so that a backend that rasterises glyphs on demand does not remake its atlases one character at a time.
    /// Any thread; kept for backends installed later.
    /// </summary>
    public static void Prepare(IEnumerable<string> texts)
    {
        lock (PreparedCodepoints)
            foreach (string text in texts)
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                    if (PreparedCodepoints.Add(char.ConvertToUtf32(text, i)))
                        _preparedVersion++;
    }

    /// <summary>Grows each time <see cref="Prepare"/> adds a character.</summary>
    public static int PreparedVersion => Volatile.Read(ref _preparedVersion);

    /// <summary>The characters asked for so far that <paramref name="wanted"/> accepts.</summary>
    public static List<int> Prepared(Func<int, bool> wanted)
    {
        lock (PreparedCodepoints)
            return PreparedCodepoints.Where(wanted).ToList();
    }
}

/// <summary>Fixed measures close to a sans-serif face; used headless and in tests.</summary>
public sealed class ApproximateFontBackend : IFontBackend
{
    public static ApproximateFontBackend Instance { get; } = new();

    public float GetAdvance(Font font, FontStyle style, int codepoint, float size)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'I' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            _ => 0.6f,
        };
        if ((style & FontStyle.Bold) != 0)
            em *= 1.1f;
        return em * size;
    }

    public float GetAscent(Font font, FontStyle style) => 0.8f;
}
