using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>
/// One typed setting: the value chosen (<see cref="SelectedValueRaw"/>) and the value in force
/// (<see cref="AppliedValueRaw"/>), compared by value; each change raises its event.
/// </summary>
public class GameSetting
{
    public event Action? OnSettingChanged;
    public event Action? OnSettingApplied;

    public object? AppliedValueRaw;
    public object? SelectedValueRaw;

    public GameSetting() { }

    public GameSetting(object? defaultValue)
    {
        AppliedValueRaw = defaultValue;
        SelectedValueRaw = defaultValue;
    }

    /// <summary>Selects <paramref name="value"/>; false when it is already selected.</summary>
    public virtual bool SetValue(object? value)
    {
        if (Equals(value, SelectedValueRaw))
            return false;
        SelectedValueRaw = value;
        Handlers.Raise(OnSettingChanged);
        return true;
    }

    /// <summary>Puts the selected value in force (nothing when it already is).</summary>
    public virtual void ApplyValue()
    {
        if (Equals(SelectedValueRaw, AppliedValueRaw))
            return;
        AppliedValueRaw = SelectedValueRaw;
        Handlers.Raise(OnSettingApplied);
    }

    /// <summary>The selected and the applied value differ.</summary>
    public bool RequiresApplication => !Equals(SelectedValueRaw, AppliedValueRaw);

    /// <summary>Sets both values without raising anything (loading).</summary>
    public void SetAppliedValueRaw(object? value)
    {
        AppliedValueRaw = value;
        SelectedValueRaw = value;
    }

    public object? GetAppliedValueRaw() => AppliedValueRaw;
}

/// <summary>A setting of type <typeparamref name="T"/>.</summary>
public class GameSetting<T> : GameSetting
{
    public GameSetting() { }

    public GameSetting(T defaultValue) : base(defaultValue) { }

    public T AppliedValue => AppliedValueRaw is T v ? v : default!;

    public T SelectedValue => SelectedValueRaw is T v ? v : default!;

    public virtual bool SetValue(T value) => base.SetValue(value);
}

/// <summary>Applied as soon as it is selected.</summary>
public class ImmediateSetting<T> : GameSetting<T>
{
    public ImmediateSetting() { }

    public ImmediateSetting(T defaultValue) : base(defaultValue) { }

    public override bool SetValue(T value)
    {
        if (!base.SetValue(value))
            return false;
        ApplyValue();
        return true;
    }
}

/// <summary>Selected now, applied when the caller says (<see cref="GameSetting.ApplyValue"/>).</summary>
public class DelayedSetting<T> : GameSetting<T>
{
    public DelayedSetting() { }

    public DelayedSetting(T defaultValue) : base(defaultValue) { }
}

/// <summary>Selected now and applied by a restart; <see cref="SetValue"/> tells whether the selection changed.</summary>
public class ReloadSetting<T> : GameSetting<T>
{
    public ReloadSetting() { }

    public ReloadSetting(T defaultValue) : base(defaultValue) { }

    public override bool SetValue(T value) => base.SetValue(value);
}

/// <summary>The place of a setting in the settings file's value list.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingsKeyAttribute : Attribute
{
    public SettingsKeyAttribute(int intKey) => IntKey = intKey;

    public int IntKey { get; }
}
