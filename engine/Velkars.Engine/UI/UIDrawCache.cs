using System.Numerics;
using System.Runtime.InteropServices;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// One run of a frame's UI drawing that a renderer can keep as a picture: the commands of one root canvas in a row,
/// or of one nested canvas drawn in its parent's place (a blur command stands alone, as it reads what is under it). <see cref="Changed"/> says whether it draws
/// differently from the same layer last frame; <see cref="Cacheable"/> whether its picture may be kept at all;
/// <see cref="CoverageVersion"/> is new (over the whole run) each time the layer's drawing changes, so a kept
/// picture made at another version is out of date.
/// </summary>
public readonly record struct UIDrawLayer(int First, int Count, bool Cacheable, bool Changed, int StillFrames, int CoverageVersion);

/// <summary>
/// Cuts a frame's <see cref="UIDrawList"/> into layers (<see cref="UIDrawCommand.Layer"/>, else the root canvas: a
/// part that changes often, such as a ticking timer or a text field's caret, is put under a nested canvas of its own
/// so the rest of its screen stays one unchanged layer) and tells, layer by layer, whether anything it draws differs
/// from the frame before: every vertex, index, glyph, texture (and the texture's own version), clip and blur value
/// is compared with a copy kept from the last frame, so any visible change — a hover tint, the focus frame, a
/// caret's blink, an animation, a new text, a resized window — marks the layer changed. A layer that drew a render
/// texture, whose pixels change without the list showing it, is never cacheable. For each layer the screen cells
/// it may touch (<see cref="CellSize"/> pixels square) are worked out when it changes, so a renderer that keeps the
/// layer's picture copies back only those cells.
/// </summary>
public sealed class UIDrawCache
{
    /// <summary>The side of a coverage cell in pixels.</summary>
    public const int CellSize = 16;

    private readonly List<UIDrawLayer> _layers = new();
    private readonly List<LayerState> _states = new();
    private int _width, _height;
    private int _versions;

    /// <summary>This frame's layers, first drawn first.</summary>
    public IReadOnlyList<UIDrawLayer> Layers => _layers;

    /// <summary>The window's size in cells.</summary>
    public int CellsX { get; private set; }
    public int CellsY { get; private set; }

    /// <summary>
    /// The cells a layer touches (clipped to the window), as runs along each row: (row, first cell, cell count).
    /// Worked out again whenever the layer changes.
    /// </summary>
    public IReadOnlyList<(int Row, int X, int Count)> CoverageOf(int layer) => _states[layer].Runs;

    /// <summary>The bounds of a layer's coverage in pixels from the lower left, clipped to the window (empty: nothing drawn).</summary>
    public (int X, int Y, int Width, int Height) BoundsOf(int layer) => _states[layer].Bounds;

    /// <summary>Compares this frame's drawing of a <paramref name="width"/> × <paramref name="height"/> window with the last frame's.</summary>
    public void Update(UIDrawList list, int width, int height)
    {
        bool resized = width != _width || height != _height;
        _width = width;
        _height = height;
        CellsX = Math.Max(1, (width + CellSize - 1) / CellSize);
        CellsY = Math.Max(1, (height + CellSize - 1) / CellSize);
        _layers.Clear();
        var commands = list.Commands;
        int start = 0;
        while (start < commands.Count)
        {
            int end = start + 1;
            if (commands[start].Kind != UIDrawKind.Blur)
            {
                Canvas? root = LayerOf(commands[start]);
                while (end < commands.Count && commands[end].Kind != UIDrawKind.Blur && ReferenceEquals(LayerOf(commands[end]), root))
                    end++;
            }
            int index = _layers.Count;
            if (_states.Count <= index)
                _states.Add(new LayerState());
            LayerState state = _states[index];
            bool cacheable = commands[start].Kind != UIDrawKind.Blur && !DrawsRenderTexture(commands, start, end);
            bool changed = !state.Matches(list, start, end, LayerOf(commands[start])) || resized;
            if (changed)
            {
                state.Keep(list, start, end, LayerOf(commands[start]));
                state.StillFrames = 0;
                state.CoverageVersion = ++_versions;
                state.FindCoverage(list, start, end, width, height, CellsX, CellsY);
            }
            else
            {
                state.StillFrames++;
            }
            _layers.Add(new UIDrawLayer(start, end - start, cacheable, changed, state.StillFrames, state.CoverageVersion));
            start = end;
        }
        // Layers gone since the last frame drop their copies.
        if (_states.Count > _layers.Count)
            _states.RemoveRange(_layers.Count, _states.Count - _layers.Count);
    }

    /// <summary>Forgets every kept copy: the next frame's layers all count as changed.</summary>
    public void Clear()
    {
        _states.Clear();
        _layers.Clear();
        _width = _height = 0;
    }

    private static Canvas? LayerOf(in UIDrawCommand c) => c.Layer ?? c.Canvas?.RootCanvas;

    private static bool DrawsRenderTexture(List<UIDrawCommand> commands, int start, int end)
    {
        for (int i = start; i < end; i++)
            if (commands[i].Texture is RenderTexture)
                return true;
        return false;
    }

    /// <summary>What a texture looks like now, as far as a kept picture is concerned.</summary>
    private static long VersionOf(Texture? t) => t switch
    {
        null => 0,
        Texture2D t2 => ((long)t2.Version << 32) | (uint)t.SamplingVersion,
        _ => t.SamplingVersion,
    };

    /// <summary>The copy of one layer's last drawing.</summary>
    private sealed class LayerState
    {
        private Canvas? _root;
        private readonly List<UIDrawCommand> _commands = new();
        private readonly List<long> _textureVersions = new();
        private readonly List<UIVertex> _vertices = new();
        private readonly List<UIGlyph> _glyphs = new();
        private bool[] _cells = Array.Empty<bool>();

        public int StillFrames;
        public int CoverageVersion;
        public readonly List<(int Row, int X, int Count)> Runs = new();
        public (int X, int Y, int Width, int Height) Bounds;

        public bool Matches(UIDrawList list, int start, int end, Canvas? root)
        {
            if (!ReferenceEquals(root, _root) || end - start != _commands.Count)
                return false;
            int vertex = 0, glyph = 0;
            var vertices = CollectionsMarshal.AsSpan(list.Vertices);
            var indices = CollectionsMarshal.AsSpan(list.Indices);
            var glyphs = CollectionsMarshal.AsSpan(list.Glyphs);
            var kept = CollectionsMarshal.AsSpan(_vertices);
            var keptGlyphs = CollectionsMarshal.AsSpan(_glyphs);
            for (int i = 0; i < _commands.Count; i++)
            {
                UIDrawCommand now = list.Commands[start + i], was = _commands[i];
                if (now.Kind != was.Kind || now.Count != was.Count || !ReferenceEquals(now.Texture, was.Texture)
                    || now.Clip != was.Clip || now.BlurRadius != was.BlurRadius || now.BlurIterations != was.BlurIterations
                    || VersionOf(now.Texture) != _textureVersions[i])
                return false;
                if (now.Kind == UIDrawKind.Glyphs)
                {
                    if (glyph + now.Count > keptGlyphs.Length)
                        return false;
                    for (int k = 0; k < now.Count; k++)
                        if (!SameGlyph(glyphs[now.First + k], keptGlyphs[glyph + k]))
                        return false;
                    glyph += now.Count;
                }
                else
                {
                    if (vertex + now.Count > kept.Length)
                        return false;
                    for (int k = 0; k < now.Count; k++)
                    {
                        ref readonly UIVertex a = ref vertices[indices[now.First + k]];
                        ref readonly UIVertex b = ref kept[vertex + k];
                        if (!Near(a.Position, b.Position) || a.Uv != b.Uv || a.Color.R != b.Color.R || a.Color.G != b.Color.G
                            || a.Color.B != b.Color.B || a.Color.A != b.Color.A)
                        return false;
                    }
                    vertex += now.Count;
                }
            }
            return true;
        }

        /// <summary>
        /// Positions within a thousandth of a pixel draw the same: a layout that settles back and forth by a rounding
        /// error each frame does not count as a change.
        /// </summary>
        private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 1e-3f && MathF.Abs(a.Y - b.Y) <= 1e-3f;

        private static bool SameGlyph(in UIGlyph a, in UIGlyph b) =>
            a.Codepoint == b.Codepoint && ReferenceEquals(a.Font, b.Font) && a.Style == b.Style && a.Size == b.Size
            && Near(a.Origin, b.Origin) && a.AxisX == b.AxisX && a.AxisY == b.AxisY && a.Color.R == b.Color.R
            && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A;

        public void Keep(UIDrawList list, int start, int end, Canvas? root)
        {
            _root = root;
            _commands.Clear();
            _textureVersions.Clear();
            _vertices.Clear();
            _glyphs.Clear();
            for (int i = start; i < end; i++)
            {
                UIDrawCommand c = list.Commands[i];
                _commands.Add(c);
                _textureVersions.Add(VersionOf(c.Texture));
                if (c.Kind == UIDrawKind.Glyphs)
                {
                    for (int k = 0; k < c.Count; k++)
                        _glyphs.Add(list.Glyphs[c.First + k]);
                }
                else
                {
                    for (int k = 0; k < c.Count; k++)
                        _vertices.Add(list.Vertices[list.Indices[c.First + k]]);
                }
            }
        }

        /// <summary>Marks the cells under each triangle's and glyph's bounds (inside its clip) and gathers them in runs.</summary>
        public void FindCoverage(UIDrawList list, int start, int end, int width, int height, int cellsX, int cellsY)
        {
            if (_cells.Length != cellsX * cellsY)
                _cells = new bool[cellsX * cellsY];
            else
                Array.Clear(_cells);
            for (int i = start; i < end; i++)
            {
                UIDrawCommand c = list.Commands[i];
                Rect window = new(0, 0, width, height);
                Rect clip = c.Clip is { } r ? window.Intersect(r) : window;
                if (c.Kind == UIDrawKind.Glyphs)
                {
                    for (int k = 0; k < c.Count; k++)
                    {
                        UIGlyph g = list.Glyphs[c.First + k];
                        // The em box with a margin: a glyph's ink and the atlas padding can reach past its box.
                        Vector2 x = g.AxisX * g.Size, y = g.AxisY * g.Size;
                        Vector2 p0 = g.Origin - 0.5f * x - 0.5f * y;
                        Mark(clip, cellsX, cellsY, p0, p0 + 2f * x, p0 + 2f * y, p0 + 2f * x + 2f * y);
                    }
                }
                else
                {
                    for (int k = 0; k + 2 < c.Count; k += 3)
                    {
                        Vector2 a = list.Vertices[list.Indices[c.First + k]].Position;
                        Vector2 b = list.Vertices[list.Indices[c.First + k + 1]].Position;
                        Vector2 d = list.Vertices[list.Indices[c.First + k + 2]].Position;
                        Mark(clip, cellsX, cellsY, a, b, d, d);
                    }
                }
            }
            Runs.Clear();
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            for (int row = 0; row < cellsY; row++)
            {
                int x = 0;
                while (x < cellsX)
                {
                    if (!_cells[row * cellsX + x])
                    {
                        x++;
                        continue;
                    }
                    int first = x;
                    while (x < cellsX && _cells[row * cellsX + x])
                        x++;
                    Runs.Add((row, first, x - first));
                    minX = Math.Min(minX, first);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, row);
                    maxY = Math.Max(maxY, row + 1);
                }
            }
            if (maxX < 0)
            {
                Bounds = (0, 0, 0, 0);
                return;
            }
            int bx = minX * CellSize, by = minY * CellSize;
            Bounds = (bx, by, Math.Min(width, maxX * CellSize) - bx, Math.Min(height, maxY * CellSize) - by);
        }

        private void Mark(Rect clip, int cellsX, int cellsY, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            float x0 = MathF.Max(clip.X, MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
            float x1 = MathF.Min(clip.XMax, MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
            float y0 = MathF.Max(clip.Y, MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            float y1 = MathF.Min(clip.YMax, MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            if (!(x1 > x0) || !(y1 > y0))
                return;
            int cx0 = Math.Clamp((int)MathF.Floor(x0 / CellSize), 0, cellsX - 1);
            int cx1 = Math.Clamp((int)MathF.Ceiling(x1 / CellSize) - 1, 0, cellsX - 1);
            int cy0 = Math.Clamp((int)MathF.Floor(y0 / CellSize), 0, cellsY - 1);
            int cy1 = Math.Clamp((int)MathF.Ceiling(y1 / CellSize) - 1, 0, cellsY - 1);
            for (int y = cy0; y <= cy1; y++)
                Array.Fill(_cells, true, y * cellsX + cx0, cx1 - cx0 + 1);
        }
    }
}
