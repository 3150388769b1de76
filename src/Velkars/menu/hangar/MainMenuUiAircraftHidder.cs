/*
 * Switches a cover picture and a background blur on and off as one. A write to Status goes through
 * EnableHidder, which drops a repeat of the current value, and OnStatusChanged then applies the
 * change to whichever of the two exists.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Menu;

/// <summary>The cover of a hidden aircraft: a picture and the blur behind it, switched together.</summary>
public class MainMenuUiAircraftHidder : Behaviour
{
    public Image? _imageHidder;
    public BackdropBlur? _blur;
    public bool _status;

    protected override void Awake()
    {
        // A blur assigned beforehand keeps its state; only one found in the scene here is switched
        // off.
        if (_blur != null)
            return;
        _blur = FindObjectOfType<BackdropBlur>();
        if (_blur != null)
            _blur.Enabled = false;
    }

    public bool Status
    {
        set => EnableHidder(value);
    }

    public void EnableHidder(bool enable)
    {
        if (enable == _status)
            return;
        _status = enable;
        OnStatusChanged(enable);
    }

    public void OnStatusChanged(bool enable)
    {
        if (_imageHidder != null)
            _imageHidder.GameObject.SetActive(enable);
        if (_blur != null)
            _blur.Enabled = enable;
    }
}
