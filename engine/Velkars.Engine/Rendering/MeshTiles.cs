using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Cuts a large mesh (a level's trees, clouds or buildings) into square tiles on the ground plane, so that each
/// tile has its own bounds and the camera's view test skips the tiles out of sight. A triangle goes to the tile
/// under its centre; the vertices a tile's triangles share stay shared (indexed) inside that tile.
/// </summary>
public static class MeshTiles
{
    /// <summary>One tile: its mesh and its column and row on the grid of <c>tileSize</c> squares.</summary>
    public readonly record struct Tile(Mesh Mesh, int Column, int Row);

    public static List<Tile> Split(Mesh source, float tileSize)
    {
        if (!(tileSize > 0))
            throw new ArgumentOutOfRangeException(nameof(tileSize), "tiles need a positive size");
        var vertices = source.VertexSpan;
        var groups = new Dictionary<(int, int), List<int>[]>();
        int subMeshes = source.SubMeshCount;
        for (int s = 0; s < subMeshes; s++)
        {
            var triangles = source.SubMeshSpan(s);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                var centre = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
                var key = ((int)MathF.Floor(centre.X / tileSize), (int)MathF.Floor(centre.Z / tileSize));
                if (!groups.TryGetValue(key, out var lists))
                {
                    lists = new List<int>[subMeshes];
                    for (int k = 0; k < subMeshes; k++)
                        lists[k] = new List<int>();
                    groups[key] = lists;
                }
                lists[s].Add(t);
            }
        }
        var normals = source.NormalSpan;
        var uv = source.UvSpan;
        var colors = source.ColorSpan;
        var map = new int[vertices.Length];
        Array.Fill(map, -1);
        var tiles = new List<Tile>(groups.Count);
        foreach (var ((column, row), lists) in groups.OrderBy(g => g.Key.Item2).ThenBy(g => g.Key.Item1))
        {
            var used = new List<int>();
            var subs = new int[subMeshes][];
            for (int s = 0; s < subMeshes; s++)
            {
                var triangles = source.SubMeshSpan(s);
                var indices = new int[lists[s].Count * 3];
                int n = 0;
                foreach (int t in lists[s])
                    for (int c = 0; c < 3; c++)
                    {
                        int v = triangles[t + c];
                        if (map[v] < 0)
                        {
                            map[v] = used.Count;
                            used.Add(v);
                        }
                        indices[n++] = map[v];
                    }
                subs[s] = indices;
            }
            var tv = new Vector3[used.Count];
            var tn = normals.Length > 0 ? new Vector3[used.Count] : Array.Empty<Vector3>();
            var tu = uv.Length > 0 ? new Vector2[used.Count] : Array.Empty<Vector2>();
            var tc = colors.Length > 0 ? new Color32[used.Count] : Array.Empty<Color32>();
            for (int i = 0; i < used.Count; i++)
            {
                int v = used[i];
                tv[i] = vertices[v];
                if (tn.Length > 0) tn[i] = normals[v];
                if (tu.Length > 0) tu[i] = uv[v];
                if (tc.Length > 0) tc[i] = colors[v];
                map[v] = -1;
            }
            tiles.Add(new Tile(Mesh.FromArrays($"{source.Name} {column},{row}", tv, tn, tu, tc, subs), column, row));
        }
        return tiles;
    }
}
