using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// Finds a scene object by a path of names separated by "/", where "*" steps into the first active child. A
/// leading "/" starts from a root object; otherwise the first part is the first active object of that name
/// anywhere. Only active objects start a search.
/// </summary>
public sealed class SceneMaskFinder : ISceneObjectFinder
{
    public const string PathSeparator = "/";
    public const string AnyActiveMask = "*";

    public GameObject Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        bool fromRoot = path.StartsWith(PathSeparator, StringComparison.Ordinal);
        string rest = fromRoot ? path[PathSeparator.Length..] : path;
        string[] parts = rest.Split(PathSeparator);
        if (parts.Length == 0 || parts.Any(p => p.Length == 0))
            throw new ContainerException("Invalid path: " + path);
        if (parts[0] == AnyActiveMask)
            throw new ContainerException("Path can't start with symbol \"" + AnyActiveMask + "\"!");

        Transform node = FindStart(parts[0], fromRoot).Transform;
        for (int i = 1; i < parts.Length; i++)
        {
            string part = parts[i];
            Transform? next = null;
            for (int c = 0; c < node.ChildCount && next == null; c++)
            {
                Transform child = node.GetChild(c);
                bool matches = part == AnyActiveMask ? child.GameObject.ActiveInHierarchy : child.Name == part;
                if (matches)
                    next = child;
            }
            if (next == null)
                throw new ContainerException("Can't find game object \"" + FullPath(node) + PathSeparator + part + "\"");
            node = next;
        }
        return node.GameObject;
    }

    private static GameObject FindStart(string name, bool fromRoot)
    {
        foreach (GameObject candidate in EngineObject.FindObjectsOfType<GameObject>())
        {
            if (candidate.Name == name && (!fromRoot || candidate.Transform.Parent == null))
                return candidate;
        }
        string shown = fromRoot ? PathSeparator + name : name;
        throw new ContainerException("Can't find game object \"" + shown + "\"");
    }

    /// <summary>"/" + the names from the root down to <paramref name="node"/>.</summary>
    public static string FullPath(Transform node)
    {
        Transform? parent = node.Parent;
        return (parent == null ? "" : FullPath(parent)) + PathSeparator + node.Name;
    }
}
