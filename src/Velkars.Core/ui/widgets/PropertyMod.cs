using System.Reflection;
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>
/// A re-link of a component field by names: the component of type <see cref="ToComponentType"/> on the object
/// named <see cref="ToSceneObject"/> is stored into the field <see cref="FromField"/> of the component of type
/// <see cref="FromComponentType"/> on the object named <see cref="FromSceneObject"/>. Types go by full name among
/// the loaded assemblies.
/// </summary>
public class PropertyMod
{
    public string Description = "";
    public string FromSceneObject = "";
    public string FromComponentType = "";
    public string FromField = "";
    public string ToSceneObject = "";
    public string ToComponentType = "";

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}.{2} -> {3}:{4}",
        FromSceneObject, FromComponentType, FromField, ToSceneObject, ToComponentType);

    /// <summary>Stores the link; logs and does nothing when an object, a type, a component or the field is missing.</summary>
    public bool RestoreLink()
    {
        GameObject? to = GameObject.Find(ToSceneObject), from = GameObject.Find(FromSceneObject);
        Type? toType = FindType(ToComponentType), fromType = FindType(FromComponentType);
        Component? target = toType != null ? to?.GetComponent(toType) : null;
        Component? source = fromType != null ? from?.GetComponent(fromType) : null;
        FieldInfo? field = fromType?.GetField(FromField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (target == null || source == null || field == null || !field.FieldType.IsInstanceOfType(target))
        {
            Log.Error("Cannot restore the link " + this);
            return false;
        }
        field.SetValue(source, target);
        return true;
    }

    private static Type? FindType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullName)).FirstOrDefault(t => t != null);
}
