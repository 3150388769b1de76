using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Keeps one target active while this component is enabled and inactive while it is disabled (or the reverse).</summary>
public class ActiveDependent : Behaviour
{
    public GameObject? _target;
    public bool _inverse;

    protected override void OnEnable() => _target?.SetActive(!_inverse);

    protected override void OnDisable() => _target?.SetActive(_inverse);
}
