namespace PowderRun.UI.Settings;

/// <summary>
/// A number the player sets with a slider: its store key, default and range (one clamp), the control it is bound
/// to and its current value. The stored value is read through <see cref="clamp"/>, so a damaged store
/// never reaches the renderer or the mixer as NaN or out of range.
/// </summary>
public sealed class FloatSetting
{
    public readonly string key;
    public readonly float defaultValue;
    /// <summary>Brings a valid stored number into the setting's range.</summary>
    readonly Func<float, float> range;
    /// <summary>Whether zero and below count as damage (the default applies) rather than as the minimum.</summary>
    readonly bool positiveOnly;

    /// <summary>The slider that holds the value while the settings screen owns it.</summary>
    public Slider? control;
    /// <summary>What the value drives (the renderer, a mixer volume); called by <see cref="apply"/>.</summary>
    public Action<float>? drives;

    public FloatSetting(string key, float defaultValue, Func<float, float> range, bool positiveOnly = false)
    {
        this.key = key;
        this.defaultValue = defaultValue;
        this.range = range;
        this.positiveOnly = positiveOnly;
    }

    /// <summary>A setting between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public FloatSetting(string key, float defaultValue, float min, float max) : this(key, defaultValue, v => Math.Clamp(v, min, max)) { }

    /// <summary>A damaged number (not finite, or not positive where that is required) gives the default; any other is brought into range.</summary>
    public float clamp(float v) => float.IsFinite(v) && (!positiveOnly || v > 0f) ? range(v) : defaultValue;

    /// <summary>The stored value, clamped (a value that needed it is logged once).</summary>
    public float stored
    {
        get
        {
            float v = Prefs.GetFloat(key, defaultValue);
            float safe = clamp(v);
            if (safe != v) StoredValue.rejected(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), safe.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return safe;
        }
    }

    /// <summary>The control's value when <paramref name="fromControl"/> and a control is bound, else the stored value.</summary>
    public float current(bool fromControl) => fromControl && control != null ? control.value : stored;

    /// <summary>Binds the slider: it holds the value from now on and every move calls <paramref name="changed"/>.</summary>
    public void bind(Slider slider, Action changed)
    {
        control = slider;
        slider.onValueChanged.AddListener(_ => changed());
    }

    /// <summary>Hands the current value to what it drives.</summary>
    public void apply(bool fromControl) => drives?.Invoke(current(fromControl));

    public void storeDefaultIfMissing()
    {
        if (!Prefs.HasKey(key)) Prefs.SetFloat(key, defaultValue);
    }

    /// <summary>Shows the stored value on the control without notifying its listeners.</summary>
    public void load() => control?.SetValueWithoutNotify(stored);

    /// <summary>Stores the control's value (nothing without a control).</summary>
    public void save()
    {
        if (control != null) Prefs.SetFloat(key, control.value);
    }
}
