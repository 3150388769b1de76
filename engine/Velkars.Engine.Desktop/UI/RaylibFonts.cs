using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Font = Velkars.Engine.UI.Font;
using FontStyle = Velkars.Engine.UI.FontStyle;
using RlFont = Raylib_cs.Font;

namespace Velkars.Engine.Desktop.UI;

/// <summary>
/// TTF fonts for the UI with Raylib. A <see cref="Font"/> family is found with fontconfig (<c>fc-match</c>, one
/// query per family and style), or read from its file; each style is rasterised at a few sizes (the drawing
/// picks the nearest) with the code points texts need: Latin, Cyrillic and common punctuation at first, and
/// the whole 128-code-point block of any other character the first time a text asks for it. Chinese, Japanese and
/// Korean characters, which the Latin faces lack, come from a wide face (<see cref="WideFontFiles"/>, else the face
/// fontconfig gives for Japanese), rasterised for the characters asked for or prepared (<see cref="Font.Prepare"/>: a
/// language's texts at once) rather than by whole blocks, and set on the Latin face's baseline; Korean syllables and
/// jamo, which that face may lack, come the same way from a Korean face (<see cref="HangulFontFiles"/>) when there is
/// one. Bold text takes a Korean bold face (<see cref="HangulBoldFontFiles"/>) when there is one; the wide face has
/// no bold, so its glyphs in bold text are drawn emboldened (<see cref="Emboldens"/>). Without a usable
/// file Raylib's built-in font (ASCII only) is used. Layout measures come from the same atlases, so text is
/// drawn where it was laid out. Every call must be on the window's thread.
/// </summary>
public sealed unsafe class RaylibFonts : IFontBackend, IDisposable
{
    /// <summary>The sizes atlases are made at, in pixels.</summary>
    internal static readonly int[] AtlasSizes = { 24, 48, 96 };

    /// <summary>The atlas whose measures layout uses.</summary>
    private const int MetricsSize = 48;

    /// <summary>Font files with Chinese, Japanese and Korean glyphs, tried in order (fonts-droid-fallback's first).</summary>
    public static readonly string[] WideFontFiles =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
    };

    /// <summary>Font files with Korean glyphs, tried in order (fonts-nanum's first): the wide face above has no Hangul syllables.</summary>
    public static readonly string[] HangulFontFiles =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
        "/usr/share/fonts/truetype/baekmuk/dotum.ttf",
    };

    /// <summary>The bold faces of the Korean files above, tried in order.</summary>
    public static readonly string[] HangulBoldFontFiles =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf",
    };

    private static readonly Dictionary<(string, FontStyle), string?> PathCache = new();
    private static string? _widePath, _hangulPath, _hangulBoldPath;
    private static bool _widePathKnown, _hangulPathKnown, _hangulBoldPathKnown;
    private readonly List<Face> _faces = new();
    private Face? _wide, _hangul, _hangulBold;
    private bool _disposed;

    public float GetAdvance(Font font, FontStyle style, int codepoint, float size) => FaceFor(font, style, codepoint).Advance(codepoint) * size;

    /// <summary>Whether a code point is a Chinese, Japanese or Korean character (or their punctuation and full-width forms).</summary>
    public static bool IsWide(int codepoint) => codepoint switch
    {
        >= 0x1100 and < 0x1200 => true,     // Hangul jamo
        >= 0x2E80 and < 0xA000 => true,     // radicals, CJK punctuation, kana, bopomofo, compatibility jamo, ideographs
        >= 0xA960 and < 0xA980 => true,
        >= 0xAC00 and < 0xD7B0 => true,     // Hangul syllables
        >= 0xF900 and < 0xFB00 => true,
        >= 0xFE30 and < 0xFE50 => true,
        >= 0xFF00 and < 0xFFF0 => true,     // full-width forms
        >= 0x20000 and < 0x30000 => true,
        _ => false,
    };

    /// <summary>Whether a code point is a Korean letter: Hangul jamo, compatibility jamo or a syllable.</summary>
    public static bool IsHangul(int codepoint) => codepoint switch
    {
        >= 0x1100 and < 0x1200 => true,
        >= 0x3130 and < 0x3190 => true,
        >= 0xA960 and < 0xA980 => true,
        >= 0xAC00 and < 0xD800 => true,
        _ => false,
    };

    /// <summary>
    /// The face that draws a code point: for a Korean letter the Korean face when one exists, for another wide
    /// character (or a Korean one without it) the wide face when one exists, else the font's own.
    /// </summary>
    internal Face FaceFor(Font font, FontStyle style, int codepoint)
    {
        if (!IsWide(codepoint))
            return FaceOf(font, style);
        if (IsHangul(codepoint) && HangulFace() is { } hangul)
            return (style & FontStyle.Bold) != 0 && HangulBoldFace() is { } bold ? bold : hangul;
        return WideFace() ?? FaceOf(font, style);
    }

    /// <summary>
    /// Whether a glyph of <paramref name="face"/> in <paramref name="style"/> is drawn emboldened (twice, a little
    /// apart): bold text in a wide face that has no bold of its own.
    /// </summary>
    internal bool Emboldens(Face face, FontStyle style) =>
        (style & FontStyle.Bold) != 0 && (ReferenceEquals(face, _wide) || ReferenceEquals(face, _hangul));

    /// <summary>The Latin face whose baseline a glyph of <paramref name="face"/> sits on.</summary>
    internal float BaselineShift(Face face, Font font, FontStyle style) =>
        ReferenceEquals(face, _wide) || ReferenceEquals(face, _hangul) || ReferenceEquals(face, _hangulBold)
            ? FaceOf(font, style).AscentFraction - face.AscentFraction : 0f;

    private Face? HangulBoldFace()
    {
        if (_hangulBold != null)
            return _hangulBold;
        string? path = HangulBoldPath();
        if (path == null)
            return null;
        _hangulBold = new Face(this, path, "hangul bold", wide: true, takes: IsHangul);
        _faces.Add(_hangulBold);
        return _hangulBold;
    }

    /// <summary>The Korean bold face's file: a known one beside a known regular one, else none (its glyphs are emboldened).</summary>
    private static string? HangulBoldPath()
    {
        lock (PathCache)
        {
            if (_hangulBoldPathKnown)
                return _hangulBoldPath;
            _hangulBoldPathKnown = true;
            _hangulBoldPath = HangulPath() != null ? HangulBoldFontFiles.FirstOrDefault(File.Exists) : null;
            if (_hangulBoldPath != null)
                Log.Info("Bold Korean texts are drawn with " + _hangulBoldPath);
            return _hangulBoldPath;
        }
    }

    private Face? HangulFace()
    {
        if (_hangul != null)
            return _hangul;
        string? path = HangulPath();
        if (path == null)
            return null;
        _hangul = new Face(this, path, "hangul", wide: true, takes: IsHangul);
        _faces.Add(_hangul);
        return _hangul;
    }

    /// <summary>The Korean face's file: a known one, else fontconfig's face for Korean when it is not a collection.</summary>
    private static string? HangulPath()
    {
        lock (PathCache)
        {
            if (_hangulPathKnown)
                return _hangulPath;
            _hangulPathKnown = true;
            _hangulPath = HangulFontFiles.FirstOrDefault(File.Exists);
            if (_hangulPath == null)
            {
                string? matched = FontConfig.Match("sans-serif:lang=ko", false, false);
                if (matched != null && !matched.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && IsKoreanFace(matched))
                    _hangulPath = matched;
            }
            if (_hangulPath == null)
                Log.Warning("No font with Korean glyphs (install fonts-nanum): Korean texts draw with " + (WidePath() ?? "no face") + " where it has them");
            else
                Log.Info("Korean texts are drawn with " + _hangulPath);
            return _hangulPath;
        }
    }

    /// <summary>Whether fontconfig's answer for Korean is a face made for it rather than a Latin or Chinese one it fell back to.</summary>
    private static bool IsKoreanFace(string path)
    {
        string name = Path.GetFileName(path);
        return !name.StartsWith("DejaVu", StringComparison.OrdinalIgnoreCase) && !name.StartsWith("DroidSansFallback", StringComparison.OrdinalIgnoreCase);
    }


    private Face? WideFace()
    {
        if (_wide != null)
            return _wide;
        string? path = WidePath();
        if (path == null)
            return null;
        _wide = new Face(this, path, "wide", wide: true, takes: c => IsWide(c) && !(IsHangul(c) && HangulPath() != null));
        _faces.Add(_wide);
        return _wide;
    }

    /// <summary>The wide face's file: a known one, else fontconfig's face for Japanese when it is not a collection.</summary>
    private static string? WidePath()
    {
        lock (PathCache)
        {
            if (_widePathKnown)
                return _widePath;
            _widePathKnown = true;
            _widePath = WideFontFiles.FirstOrDefault(File.Exists);
            if (_widePath == null)
            {
                string? matched = FontConfig.Match("sans-serif:lang=ja", false, false);
                if (matched != null && !matched.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
                    && !Path.GetFileName(matched).StartsWith("DejaVu", StringComparison.OrdinalIgnoreCase))
                    _widePath = matched;
            }
            if (_widePath == null)
                Log.Warning("No font with Chinese, Japanese or Korean glyphs (install fonts-droid-fallback): such texts draw as '?'");
            else
                Log.Info("Chinese, Japanese and Korean texts are drawn with " + _widePath);
            return _widePath;
        }
    }

    /// <summary>Adds the characters asked for (<see cref="Font.Prepare"/>) that <paramref name="takes"/> to <paramref name="into"/>; whether any was new.</summary>
    internal static bool TakePrepared(HashSet<int> into, Func<int, bool> takes)
    {
        bool added = false;
        foreach (int c in Font.Prepared(takes))
            added |= into.Add(c);
        return added;
    }

    public float GetAscent(Font font, FontStyle style) => FaceOf(font, style).AscentFraction;

    /// <summary>The loaded face of a font and style, made on first use.</summary>
    internal Face FaceOf(Font font, FontStyle style)
    {
        var faces = font.Native as Face[];
        if (faces == null || faces.Length != 4 || faces[0]?.Owner != this)
        {
            faces = new Face[4];
            font.Native = faces;
        }
        int i = (int)style & 3;
        if (faces[i] == null)
        {
            faces[i] = new Face(this, ResolvePath(font, style), $"{font.Name} {style}");
            _faces.Add(faces[i]);
        }
        return faces[i];
    }

    /// <summary>
    /// Asks fontconfig for the default family's regular and bold files on worker threads, so that the first text
    /// drawn finds them known instead of waiting for <c>fc-match</c> (the host starts it while the window opens),
    /// then rasterises their first glyphs there too: every size of the regular face and the bold face's measuring
    /// size. Only the upload of each atlas to the graphics device is left to the window's thread, when a text first
    /// needs it.
    /// </summary>
    public static void FindDefaultFilesAhead()
    {
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            var path = Task.Run(() => ResolvePath(Font.Default, style));
            foreach (int size in style == FontStyle.Normal ? AtlasSizes : [MetricsSize])
            {
                var glyphs = path.ContinueWith(found => found.IsCompletedSuccessfully && found.Result is { } file
                    ? Rasterised.Make(file, size, Face.FirstCodepoints()) : null, TaskScheduler.Default);
                path.ContinueWith(found =>
                {
                    if (found.IsCompletedSuccessfully && found.Result is { } file)
                        lock (Ahead)
                            Ahead[(file, size)] = glyphs;
                }, TaskContinuationOptions.ExecuteSynchronously);
            }
        }
    }

    /// <summary>Glyphs rasterised ahead, by file and size, for a face's first atlases (taken once).</summary>
    private static readonly Dictionary<(string Path, int Size), Task<Rasterised?>> Ahead = new();

    /// <summary>The glyphs rasterised ahead for a face's first code points at a size, or null (then the face loads its own).</summary>
    private static Rasterised? TakeAhead(string path, int size)
    {
        Task<Rasterised?>? task;
        lock (Ahead)
        {
            if (!Ahead.Remove((path, size), out task))
                return null;
        }
        try
        {
            return task.Result;
        }
        catch (AggregateException e)
        {
            Log.Warning($"UI font {path} at {size} px: rasterising ahead failed ({e.InnerException?.Message}); loading it now");
            return null;
        }
    }

    /// <summary>Drops what was rasterised ahead and never taken.</summary>
    private static void DropAhead()
    {
        List<Task<Rasterised?>> left;
        lock (Ahead)
        {
            left = Ahead.Values.ToList();
            Ahead.Clear();
        }
        foreach (var task in left)
            if (task.IsCompletedSuccessfully)
                task.Result?.Free();
    }

    /// <summary>
    /// A face's glyphs at one size, rasterised and packed into an atlas image on any thread (as Raylib's own font
    /// loading does, minus the texture): <see cref="ToFont"/> on the window's thread uploads the atlas.
    /// </summary>
    internal sealed class Rasterised
    {
        /// <summary>The padding Raylib's font loading puts around each glyph.</summary>
        private const int Padding = 4;

        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;
        private int[] _codepoints = [];
        private int _size;

        /// <summary>Rasterises <paramref name="codepoints"/> of a TrueType or OpenType file; null when it cannot be read.</summary>
        public static Rasterised? Make(string path, int size, int[] codepoints)
        {
            string ext = Path.GetExtension(path);
            if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                return null;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var made = new Rasterised { _codepoints = codepoints, _size = size };
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
                made._glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (made._glyphs == null)
                return null;
            Rectangle* recs = null;
            made._atlas = Raylib.GenImageFontAtlas(made._glyphs, &recs, codepoints.Length, size, Padding, 0);
            made._recs = recs;
            // Each glyph's own image becomes its cut of the atlas, as Raylib keeps it.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(made._glyphs[i].Image);
                made._glyphs[i].Image = Raylib.ImageFromImage(made._atlas, recs[i]);
            }
            return made;
        }

        /// <summary>The glyphs (count: the code points given) and their cuts of the atlas, until <see cref="ToFont"/> or <see cref="Free"/>.</summary>
        internal GlyphInfo* Glyphs => _glyphs;
        internal Rectangle* Recs => _recs;

        /// <summary>Whether these are the glyphs a face wants at a size.</summary>
        public bool Holds(HashSet<int> codepoints, int size) =>
            size == _size && codepoints.Count == _codepoints.Length && _codepoints.All(codepoints.Contains);

        /// <summary>The font, its atlas uploaded (window's thread); it then owns the glyphs.</summary>
        public RlFont ToFont()
        {
            var font = new RlFont
            {
                BaseSize = _size,
                GlyphCount = _codepoints.Length,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            _atlas = default;
            return font;
        }

        public void Free()
        {
            if (_glyphs == null)
                return;
            Raylib.UnloadFontData(_glyphs, _codepoints.Length);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }

    /// <summary>The fontconfig property that asks for a face with Latin letters, whatever the process's locale.</summary>
    public const string LatinScript = ":lang=en";

    private static string? ResolvePath(Font font, FontStyle style)
    {
        if (font.FilePath != null)
            return File.Exists(font.FilePath) ? font.FilePath : null;
        var key = (font.FamilyName, style);
        lock (PathCache)
        {
            if (!PathCache.TryGetValue(key, out var path))
            {
                // The face for Latin, Cyrillic and the rest is asked for in English: under a Japanese or Chinese
                // locale fontconfig would give a CJK-only face whose letters and digits are missing (the wide
                // characters have a face of their own).
                path = FontConfig.Match(font.FamilyName + LatinScript, (style & FontStyle.Bold) != 0, (style & FontStyle.Italic) != 0);
                PathCache[key] = path;
            }
            return path;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var f in _faces)
            f.Unload();
        _faces.Clear();
        DropAhead();
    }

    /// <summary>One style of one family: its file, code points and atlases.</summary>
    internal sealed class Face
    {
        private readonly string? _path;
        private readonly string _label;
        private readonly HashSet<int> _codepoints = new();
        private readonly Dictionary<int, Atlas> _atlases = new();
        private readonly Dictionary<int, float> _advance = new();
        private bool _fallback;

        private readonly bool _wide;
        private readonly Func<int, bool> _takes;
        private int _seenPrepared;

        /// <param name="takes">For a wide face, the prepared characters it rasterises (<see cref="Font.Prepare"/>).</param>
        public Face(RaylibFonts owner, string? path, string label, bool wide = false, Func<int, bool>? takes = null)
        {
            Owner = owner;
            _path = path;
            _label = label;
            _wide = wide;
            _takes = takes ?? IsWide;
            if (wide)
            {
                for (int c = 32; c < 127; c++) _codepoints.Add(c);
                AscentFraction = TrueTypeInfo.AscentFraction(path!) ?? 0.8f;
                return;
            }
            _codepoints.UnionWith(FirstCodepoints());
            AscentFraction = path != null ? TrueTypeInfo.AscentFraction(path) ?? 0.8f : 0.8f;
            if (path == null)
                UseFallback($"no font file for {label}");
        }

        public RaylibFonts Owner { get; }

        /// <summary>The font file (null: the built-in font).</summary>
        public string? Path => _path;

        public float AscentFraction { get; }

        /// <summary>The code points a Latin face's atlases hold from the start: ASCII, Latin, Cyrillic, common punctuation and signs.</summary>
        internal static int[] FirstCodepoints()
        {
            var cps = new List<int>();
            for (int c = 32; c < 127; c++) cps.Add(c);
            for (int c = 160; c < 384; c++) cps.Add(c);
            for (int c = 0x400; c < 0x460; c++) cps.Add(c);
            for (int c = 0x2010; c < 0x2040; c++) cps.Add(c);
            cps.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x2605, 0x2713]);
            return cps.ToArray();
        }

        /// <summary>The advance of a code point per unit of size.</summary>
        public float Advance(int codepoint)
        {
            if (_advance.TryGetValue(codepoint, out float a))
                return a;
            Want(codepoint);
            var atlas = AtlasFor(MetricsSize);
            int i = atlas.IndexOf(codepoint);
            GlyphInfo g = atlas.Font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : atlas.Font.Recs[i].Width;
            a = adv / atlas.Font.BaseSize;
            if (_fallback)
                a += 0.1f;   // the built-in font's glyphs have no spacing of their own
            _advance[codepoint] = a;
            return a;
        }

        /// <summary>Adds the block of a code point the atlases lack, and remakes them.</summary>
        private void Want(int codepoint)
        {
            if (_wide && _seenPrepared != Font.PreparedVersion)
            {
                _seenPrepared = Font.PreparedVersion;
                if (TakePrepared(_codepoints, _takes))
                    Reload();
            }
            if (_fallback || _codepoints.Contains(codepoint) || codepoint < 32)
                return;
            if (_wide)
            {
                // One character at a time: a whole block of ideographs is far more than any text needs.
                _codepoints.Add(codepoint);
                Reload();
                return;
            }
            int block = codepoint & ~127;
            for (int c = block; c < block + 128; c++)
                _codepoints.Add(c);
            Unload();
            _advance.Clear();
        }

        private void Reload()
        {
            Unload();
            _advance.Clear();
        }

        /// <summary>The atlas for text drawn at <paramref name="pixels"/> pixels.</summary>
        public Atlas AtlasFor(float pixels)
        {
            int size = AtlasSizes[^1];
            foreach (int s in AtlasSizes)
                if (s >= pixels * 0.85f)
                {
                    size = s;
                    break;
                }
            if (_fallback)
                size = 0;
            if (_atlases.TryGetValue(size, out var atlas))
                return atlas;
            atlas = Load(size);
            _atlases[size] = atlas;
            return atlas;
        }

        public Atlas AtlasForDrawing(int codepoint, float pixels)
        {
            Want(codepoint);
            return AtlasFor(pixels);
        }

        private Atlas Load(int size)
        {
            if (!_fallback && _path != null)
            {
                // Anything already drawn with the atlases being replaced must reach the screen first.
                Rlgl.DrawRenderBatchActive();
                RlFont f;
                if (!_wide && TakeAhead(_path, size) is { } ahead)
                {
                    if (ahead.Holds(_codepoints, size))
                        f = ahead.ToFont();
                    else
                    {
                        ahead.Free();
                        f = LoadNow(size);
                    }
                }
                else
                    f = LoadNow(size);
                if (Raylib.IsFontValid(f) && f.GlyphCount > 0 && f.Texture.Id != 0)
                {
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    return new Atlas(f, owned: true);
                }
                UseFallback($"{_path} could not be loaded");
            }
            return new Atlas(Raylib.GetFontDefault(), owned: false);
        }

        private RlFont LoadNow(int size)
        {
            int[] cps = _codepoints.ToArray();
            return Raylib.LoadFontEx(_path!, size, cps, cps.Length);
        }

        private void UseFallback(string why)
        {
            if (_fallback)
                return;
            _fallback = true;
            Log.Warning($"UI font {_label}: {why}; using the built-in font (ASCII only)");
        }

        public void Unload()
        {
            if (_atlases.Count == 0)
                return;
            Rlgl.DrawRenderBatchActive();
            foreach (var a in _atlases.Values)
                a.Unload();
            _atlases.Clear();
        }
    }

    /// <summary>One rasterised size of a face, with a code point → glyph index table.</summary>
    internal sealed class Atlas
    {
        private readonly Dictionary<int, int> _index = new();
        private readonly bool _owned;
        private readonly int _missing;

        public Atlas(RlFont font, bool owned)
        {
            Font = font;
            _owned = owned;
            for (int i = 0; i < font.GlyphCount; i++)
                _index.TryAdd(font.Glyphs[i].Value, i);
            _missing = _index.TryGetValue('?', out int q) ? q : 0;
        }

        public RlFont Font { get; }

        /// <summary>The glyph of a code point, or the '?' glyph when the atlas lacks it.</summary>
        public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _missing;

        public void Unload()
        {
            if (_owned)
                Raylib.UnloadFont(Font);
        }
    }
}

/// <summary>Finds font files with fontconfig's <c>fc-match</c>; the family is passed as one argument, never through a shell.</summary>
internal static class FontConfig
{
    public static string? Match(string family, bool bold, bool italic)
    {
        string pattern = family + (bold ? ":bold" : "") + (italic ? ":italic" : "");
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
                return KnownFile(bold, italic);
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return KnownFile(bold, italic);
            }
            if (p.ExitCode == 0 && output.Length > 0 && File.Exists(output))
                return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"fontconfig is not available ({e.Message})");
        }
        return KnownFile(bold, italic);
    }

    /// <summary>The system sans-serif face where fonts-dejavu-core puts it.</summary>
    private static string? KnownFile(bool bold, bool italic)
    {
        string name = (bold, italic) switch
        {
            (true, true) => "DejaVuSans-BoldOblique.ttf",
            (true, false) => "DejaVuSans-Bold.ttf",
            (false, true) => "DejaVuSans-Oblique.ttf",
            _ => "DejaVuSans.ttf",
        };
        foreach (string n in new[] { name, "DejaVuSans.ttf" })
        {
            string path = Path.Combine("/usr/share/fonts/truetype/dejavu", n);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}

/// <summary>Reads the face's ascender and descender from a TrueType/OpenType file's 'hhea' table.</summary>
internal static class TrueTypeInfo
{
    /// <summary>Ascender ÷ (ascender − descender), the share of the em box above the baseline; null when unreadable.</summary>
    public static float? AscentFraction(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (fs.Read(head) != 12)
                return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
            if (tables > 512)
                return null;
            var dir = new byte[tables * 16];
            if (fs.Read(dir) != dir.Length)
                return null;
            for (int i = 0; i < tables; i++)
            {
                var entry = dir.AsSpan(i * 16, 16);
                if (entry[0] != 'h' || entry[1] != 'h' || entry[2] != 'e' || entry[3] != 'a')
                    continue;
                uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                fs.Seek(offset + 4, SeekOrigin.Begin);
                Span<byte> m = stackalloc byte[4];
                if (fs.Read(m) != 4)
                    return null;
                float asc = BinaryPrimitives.ReadInt16BigEndian(m);
                float desc = BinaryPrimitives.ReadInt16BigEndian(m[2..]);
                return asc > 0 && asc - desc > 0 ? asc / (asc - desc) : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
