namespace Orovane.Game.Platform;

/// <summary>Writing a value whose type is known only at run time (a restored or salvaged entry, a tool's argument).</summary>
public static class PreferenceValues
{
    /// <summary>Sets <paramref name="key"/> with the type of <paramref name="value"/>: int, long, float, bool or string.</summary>
    public static void SetValue(this IPreferences prefs, string key, object value)
    {
        switch (value)
        {
            case int v: prefs.SetInt(key, v); break;
            case long v: prefs.SetLong(key, v); break;
            case float v: prefs.SetFloat(key, v); break;
            case bool v: prefs.SetBool(key, v); break;
            case string v: prefs.SetString(key, v); break;
            default: throw new ArgumentException($"a stored value cannot be a {value?.GetType().Name ?? "null"}", nameof(value));
        }
    }
}
