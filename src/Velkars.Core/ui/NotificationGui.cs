/*
 * Keeps a list of pop-up classes, each with a queue of inactive instances, and holds the one being
 * shown outside those queues. Show creates and queues an instance, and calls ShowNext only if its
 * class had no entry yet. Close destroys a pop-up and calls ShowNext, which activates the next of
 * that class or drops the empty entry and moves on to the oldest waiting class. An entry outlives
 * its queue: it stays while its last pop-up is on screen.
 */
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>
/// Pop-up notifications shown one at a time over the dimming background: each request loads "Screens/" + class
/// name onto the pop-up canvas, inactive, and queues it per class; closing the shown one shows the next of its
/// class, and when that class runs dry the class that asked first is served next.
/// </summary>
public class NotificationGui : Behaviour
{
    // Insertion-ordered, so waiting classes are served first come, first served.
    private readonly List<(Type Class, Queue<GameObject> Queue)> _dict = new();
    [Dependency] private Gui? _gui = null;
    private GameObject? _activeScreen;

    public GameObject? ActiveScreen => _activeScreen;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(NotificationGui), this);

    /// <summary>
    /// Falls back to the container when injection has not filled the field; the result may still be
    /// null, so callers check it.
    /// </summary>
    private Gui? Manager => _gui ??= ContainerHolder.Container.Resolve<Gui>();

    public T? Show<T>() where T : Component => Show(typeof(T))?.GetComponent<T>();

    public GameObject? Show(Type screenClass)
    {
        GameObject? popUp = Create(screenClass);
        if (popUp == null)
            return null;
        int index = _dict.FindIndex(e => e.Class == screenClass);
        if (index >= 0)
        {
            // An existing entry means this class is already showing or waiting its turn, so a
            // later ShowNext reaches the new pop-up.
            _dict[index].Queue.Enqueue(popUp);
            return popUp;
        }
        var queue = new Queue<GameObject>();
        queue.Enqueue(popUp);
        _dict.Add((screenClass, queue));
        ShowNext(screenClass);
        return popUp;
    }

    private GameObject? Create(Type screenClass)
    {
        GameObject? popUp = Templates.Instantiate(Gui.ScreensPath + screenClass.Name);
        if (popUp == null)
        {
            Log.Error("Cannot find screen " + screenClass.Name);
            return null;
        }
        if (Manager != null)
            popUp.Transform.SetParent(Manager.PopUpCanvas.Transform, false);
        popUp.Name = screenClass.Name;
        popUp.SetActive(false);
        return popUp;
    }

    public void Close<T>(T screen) where T : Component
    {
        if (screen == null)
            return;
        // A pop-up may be closed while still waiting; the record of the shown one is then kept.
        if (ReferenceEquals(screen.GameObject, _activeScreen))
            _activeScreen = null;
        Destroy(screen.GameObject);
        // The queue is looked up by the compile-time type, so T must be the class that was passed
        // to Show.
        ShowNext(typeof(T));
    }

    public T[] GetQueued<T>() where T : Component
    {
        int index = _dict.FindIndex(e => e.Class == typeof(T));
        if (index < 0)
            return Array.Empty<T>();
        // Waiting pop-ups come first and the shown one last. If the shown one belongs to another
        // class, its GetComponent gives null and is filtered out below.
        var found = _dict[index].Queue.Where(g => g != null).Select(g => g.GetComponent<T>()).ToList();
        if (_activeScreen != null)
            found.Add(_activeScreen.GetComponent<T>());
        return found.Where(t => t != null).Select(t => t!).ToArray();
    }

    public virtual void ShowNext(Type screenClass)
    {
        int index = _dict.FindIndex(e => e.Class == screenClass);
        if (index >= 0)
        {
            Queue<GameObject> queue = _dict[index].Queue;
            // Pop-ups destroyed while waiting are skipped.
            while (queue.Count > 0 && queue.Peek() == null)
                queue.Dequeue();
            if (queue.Count > 0)
            {
                // Something is still on screen, so the queue is left as it is until that closes.
                if (_activeScreen != null)
                    return;
                _activeScreen = queue.Dequeue();
                _activeScreen.SetActive(true);
                _activeScreen.Transform.SetAsLastSibling();
                if (Manager?.PopUpBackgroundInstance is { } background)
                {
                    background.SetActive(true);
                    background.Transform.SetAsLastSibling();
                }
                return;
            }
            _dict.RemoveAt(index);
            if (Manager?.PopUpBackgroundInstance is { } bg)
            {
                bg.SetActive(false);
                bg.Transform.SetAsFirstSibling();
            }
        }
        // The recursion ends because each further step either finds a waiting pop-up and returns
        // or removes an entry. With A just closed and B waiting, A's entry goes, B becomes index 0
        // and is shown.
        if (_dict.Count > 0)
            ShowNext(_dict[0].Class);
    }
}
