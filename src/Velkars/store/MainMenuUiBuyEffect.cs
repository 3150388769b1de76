using System.Collections;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Store;

/// <summary>
/// The menu's purchase celebration: shows what was received (its name and, when there is one, its picture), fires
/// the animator's "BuyEffect" trigger and hides itself after <see cref="ShowSeconds"/>. The caller shows the object first.
/// </summary>
public class MainMenuUiBuyEffect : Behaviour
{
    public const float ShowSeconds = 1f;
    public const string Trigger = "BuyEffect";

    public Animator? _animator;
    public Text? _itemName;
    public Image? _itemIcon;
    [NonSerialized] private Routine? _effect;
    [NonSerialized] private string? _shownItem;

    public void StartEffect(KR_Item item)
    {
        // A purchase reaches here from the shop and from the inventory: the item showing now is celebrated once.
        if (_effect != null && _shownItem == item.itemId)
            return;
        _shownItem = item.itemId;
        if (_itemName != null)
            _itemName.Value = item.GetDisplayName();
        if (_itemIcon != null)
            _itemIcon.Sprite = item.GetIcon();
        Log.Info("Received " + item.itemId);
        Play();
    }

    /// <summary>Celebrates a name; the picture shows only when <paramref name="icon"/> is given.</summary>
    public void StartEffect(string name, Sprite? icon)
    {
        _shownItem = null;
        if (_itemName != null)
            _itemName.Value = name;
        _itemIcon?.GameObject.SetActive(icon != null);
        if (icon != null && _itemIcon != null)
            _itemIcon.Sprite = icon;
        Log.Info("Received " + name);
        Play();
    }

    private void Play()
    {
        _animator?.SetTrigger(Trigger);
        if (_effect != null)
            StopRoutine(_effect);
        _effect = StartRoutine(Effect());
    }

    private IEnumerator Effect()
    {
        yield return new WaitForSeconds(ShowSeconds);
        _effect = null;
        GameObject.SetActive(false);
    }
}
