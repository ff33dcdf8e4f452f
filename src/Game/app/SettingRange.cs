using System.Globalization;

namespace HordeRunner.Game.App;

/// <summary>One numeric setting and the range the code can work with. A value outside it, or one that
/// is not a finite number, is replaced by the default with one log line naming the setting.</summary>
public sealed class SettingRange<T>
{
    public readonly string name;
    public readonly double min, max;
    readonly Func<T, double> m_Get;
    readonly Action<T, double> m_Set;

    public SettingRange(string name, double min, double max, Func<T, double> get, Action<T, double> set)
    {
        this.name = name;
        this.min = min;
        this.max = max;
        m_Get = get;
        m_Set = set;
    }

    public bool InRange(double v) => double.IsFinite(v) && v >= min && v <= max;

    /// <summary>Puts the default of <paramref name="defaults"/> into <paramref name="target"/> when its value is out of range.</summary>
    public void Apply(T target, T defaults)
    {
        double v = m_Get(target);
        if (InRange(v)) return;
        double d = m_Get(defaults);
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Setting {0} = {1} is outside {2} to {3}; using the default {4}.", name, v, min, max, d));
        m_Set(target, d);
    }
}
