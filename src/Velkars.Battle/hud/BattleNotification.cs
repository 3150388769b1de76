using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>A timed banner with an author line and a description line; a new message replaces the texts and restarts the time.</summary>
public class BattleNotification : Behaviour
{
    public GameObject? _container;
    public Text? _author, _description;
    public float _showingTime = 3f;
    [NonSerialized] private Routine? _hide;

    /// <summary>No banner is up.</summary>
    public bool canShow => _container == null || !_container.ActiveSelf;

    public void ShowNotification(string author, string description)
    {
        Write(_author, author);
        Write(_description, description);
        if (_hide != null)
            StopRoutine(_hide);
        _container?.SetActive(true);
        _hide = StartRoutine(HideLater());
    }

    private static void Write(Text? field, string value)
    {
        if (field == null)
            return;
        field.Value = value;
        field.GameObject.SetActive(value.Length > 0);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_showingTime);
        _container?.SetActive(false);
        _hide = null;
    }
}
