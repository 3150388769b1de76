using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// Puts its children on slots: child i takes slot i's world position and rotation (and its size when
/// <see cref="_setSize"/> is set), for as many children as there are slots. Override slots, when given and not
/// empty, replace the own ones. Runs every frame, again after every frame, and at once on <see cref="OverrideSlots"/>.
/// </summary>
public class SlotItemAligner : Behaviour
{
    public RectTransform[] _slots = Array.Empty<RectTransform>();
    public bool _setSize;
    public RectTransform[]? _overridenSlots;

    public RectTransform[] Slots => _overridenSlots is { Length: > 0 } ? _overridenSlots : _slots;

    public void OverrideSlots(RectTransform[]? slots)
    {
        _overridenSlots = slots;
        Align();
    }

    protected override void Update() => Align();

    protected override void LateUpdate() => Align();

    public void Align()
    {
        RectTransform[] slots = Slots;
        for (int i = 0; i < Transform.ChildCount && i < slots.Length; i++)
        {
            RectTransform? slot = slots[i];
            if (slot == null)
                continue;
            Transform child = Transform.GetChild(i);
            child.Position = slot.Position;
            child.Rotation = slot.Rotation;
            if (_setSize && child is RectTransform rt)
                rt.SizeDelta = slot.SizeDelta;
        }
    }
}
