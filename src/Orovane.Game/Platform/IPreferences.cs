namespace Orovane.Game.Platform;

/// <summary>The kinds of value the player store keeps.</summary>
public enum PrefType { Int, Long, Float, Bool, Text }

/// <summary>
/// The persistent typed key-value player store. An absent key reads as 0, 0.0, false or "".
/// Every set takes effect (and is durable) at once. All access is on the main thread.
/// A key holds one value; setting it with another type replaces it.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int fallback = 0);
    long GetLong(string key, long fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    bool GetBool(string key, bool fallback = false);
    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);
    void SetLong(string key, long value);
    void SetFloat(string key, float value);
    void SetBool(string key, bool value);
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> so that every set and delete inside it reaches the durable
    /// medium together or not at all (a kill in the middle leaves none of them). Batches nest.
    /// </summary>
    void Batch(Action writes);

    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Every key with its type, for the support tool.</summary>
    IReadOnlyList<PrefEntry> Entries();
}

public readonly record struct PrefEntry(string Key, PrefType Type, object Value);
