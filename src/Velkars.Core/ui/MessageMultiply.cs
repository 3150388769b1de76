using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>
/// At start, for each receiver in order: sends <see cref="_message"/> (with <see cref="_parametr1"/>) when it
/// is not empty, and when <see cref="Activate"/> is not −1 switches the receiver and everything below it on
/// (non-zero) or off (0).
/// </summary>
public class MessageMultiply : Behaviour
{
    public GameObject?[] ReciverList = Array.Empty<GameObject?>();
    public string _message = "";
    public string _parametr1 = "";
    public int Activate = -1;

    protected override void Start()
    {
        foreach (GameObject? receiver in ReciverList)
        {
            if (receiver == null)
                continue;
            if (_message.Length > 0)
                receiver.SendMessage(_message, _parametr1);
            if (Activate != -1)
                SetActiveRecursively(receiver, Activate != 0);
        }
    }

    private static void SetActiveRecursively(GameObject go, bool state)
    {
        foreach (Transform t in go.GetComponentsInChildren<Transform>(includeInactive: true))
            t.GameObject.SetActive(state);
    }
}
