using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>Searches and copies within the scene tree.</summary>
public static class ExtensionMethods
{
    /// <summary>The first transform below <paramref name="transform"/> (itself excluded) named <paramref name="name"/>, depth first.</summary>
    public static Transform? FindInChildren(this Transform transform, string name)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.Name == name)
                return child;
            Transform? found = child.FindInChildren(name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first object below <paramref name="gameObject"/> named <paramref name="name"/>, depth first.</summary>
    public static GameObject? FindInChildren(this GameObject gameObject, string name) =>
        gameObject.Transform.FindInChildren(name)?.GameObject;

    /// <summary>Copies the placement of <paramref name="source"/> and takes its parent (world placement kept).</summary>
    public static void CopyFromRectTransform(this RectTransform self, RectTransform source)
    {
        self.AnchoredPosition = source.AnchoredPosition;
        self.AnchoredPosition3D = source.AnchoredPosition3D;
        self.AnchorMax = source.AnchorMax;
        self.AnchorMin = source.AnchorMin;
        self.OffsetMax = source.OffsetMax;
        self.OffsetMin = source.OffsetMin;
        self.Pivot = source.Pivot;
        self.SizeDelta = source.SizeDelta;
        self.SetParent(source.Parent);
    }

    /// <summary>The names from the root of the tree down to the transform, joined with "/".</summary>
    public static string FullPath(this Transform transform)
    {
        var names = new List<string>();
        for (Transform? node = transform; node != null; node = node.Parent)
            names.Add(node.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary>Interface lookups on the components of an object.</summary>
public static class EngineObjectExtension
{
    /// <summary>The first component of the object that implements <typeparamref name="T"/>, or null.</summary>
    public static T? GetInterface<T>(this GameObject gameObject) where T : class => gameObject.GetComponent<T>();

    public static T? GetInterface<T>(this Component component) where T : class => component.GameObject.GetComponent<T>();

    /// <summary>Every component of the object that implements <typeparamref name="T"/>, in component order.</summary>
    public static T[] GetInterfaces<T>(this GameObject gameObject) where T : class => gameObject.GetComponents<T>();

    public static T[] GetInterfaces<T>(this Component component) where T : class => component.GameObject.GetComponents<T>();
}

/// <summary>The active flag of scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Whether the object and all its parents are active.</summary>
    public static bool GetActive(this GameObject gameObject) => gameObject.ActiveInHierarchy;
}
