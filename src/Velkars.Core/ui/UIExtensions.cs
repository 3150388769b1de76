using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

/// <summary>Activation helpers that skip work when nothing would change.</summary>
public static class UIExtensions
{
    /// <summary>Sets the object's own active flag only when it differs, so no enable or disable hooks run needlessly.</summary>
    public static void SetActiveFast(this GameObject? gameObject, bool isActive)
    {
        if (gameObject != null && gameObject.ActiveSelf != isActive)
            gameObject.SetActive(isActive);
    }

    /// <summary>Shows or hides a group, judged by its interactable flag.</summary>
    public static void SetActiveFast(this CanvasGroup? canvasGroup, bool isActive)
    {
        if (canvasGroup != null && canvasGroup.Interactable != isActive)
            SetActive(canvasGroup, isActive);
    }

    public static void SetActive(this CanvasGroup? canvasGroup, bool isActive)
    {
        if (canvasGroup == null)
            return;
        canvasGroup.Alpha = isActive ? 1 : 0;
        canvasGroup.Interactable = isActive;
        canvasGroup.BlocksRaycasts = isActive;
    }

    public static void SetActive(this Button? button, bool isActive) => button?.GameObject.SetActiveFast(isActive);

    public static void SetActive(this Image? image, bool isActive) => image?.GameObject.SetActiveFast(isActive);

    /// <summary>The first T on <paramref name="parent"/> or below it that is not the parent's own T.</summary>
    public static T? GetComponentInChildrenExceptParent<T>(this Component parent) where T : Component =>
        GetComponentsInChildrenExceptParent<T>(parent).FirstOrDefault();

    public static T[] GetComponentsInChildrenExceptParent<T>(this Component parent) where T : Component
    {
        T? own = parent.GetComponent<T>();
        return parent.GetComponentsInChildren<T>().Where(c => !ReferenceEquals(c, own)).ToArray();
    }

    /// <summary>The element after <paramref name="item"/>: none after the last, the first for an item not in the list.</summary>
    public static T? NextOf<T>(this IList<T> list, T item) where T : class
    {
        int index = list.IndexOf(item);
        if (index < 0)
            return list.Count > 0 ? list[0] : null;
        return index + 1 < list.Count ? list[index + 1] : null;
    }

    /// <summary>Flips the object's active flag and gives every object below it the same state.</summary>
    public static void ToggleRecursively(GameObject? go)
    {
        if (go == null)
            return;
        bool state = !go.ActiveSelf;
        foreach (Transform t in go.GetComponentsInChildren<Transform>(includeInactive: true))
            t.GameObject.SetActive(state);
    }
}
