namespace Velkars.UI.Widgets;

/// <summary>A value that tells its listeners it changed.</summary>
public class Changable<T> where T : class
{
    public event Action<T> onChanged = _ => { };

    public void RiseChanged()
    {
        if (this is T self)
            onChanged(self);
    }
}
