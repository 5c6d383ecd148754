namespace PowderRun.UI.Settings;

/// <summary>An on/off setting shown by a switch: stored as 1 or 0 under its key, on when the stored number is positive.</summary>
public sealed class BoolSetting
{
    public readonly string key;
    public readonly bool defaultValue;

    /// <summary>The switch that holds the value while the settings screen owns it.</summary>
    public ToggleUI? control;
    /// <summary>What the value drives (the renderer's shadows, the readout); called by <see cref="apply"/>.</summary>
    public Action<bool>? drives;

    public BoolSetting(string key, bool defaultValue)
    {
        this.key = key;
        this.defaultValue = defaultValue;
    }

    public bool stored => Prefs.GetInt(key) > 0;

    /// <summary>The switch's state when <paramref name="fromControl"/> and a switch is bound, else the stored value.</summary>
    public bool current(bool fromControl) => fromControl && control != null ? control.check : stored;

    /// <summary>Binds the switch: it holds the value from now on, and each click on <paramref name="button"/> flips it and calls <paramref name="changed"/>.</summary>
    public void bind(ToggleUI toggle, Button button, Action changed)
    {
        control = toggle;
        button.onClick.AddListener(() => { toggle.toggle(); changed(); });
    }

    /// <summary>Hands the current value to what it drives.</summary>
    public void apply(bool fromControl) => drives?.Invoke(current(fromControl));

    public void storeDefaultIfMissing()
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, defaultValue ? 1 : 0);
    }

    public void load() => control?.set(stored);

    public void save()
    {
        if (control != null) Prefs.SetInt(key, control.check ? 1 : 0);
    }
}
