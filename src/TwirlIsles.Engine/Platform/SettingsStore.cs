namespace TwirlIsles.Engine;

/// <summary>The device's persistent string key-value store: read with a default, write.</summary>
public abstract class SettingsStore
{
    /// <summary>The stored text under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    public abstract string GetString(string key, string defaultValue);

    /// <summary>Stores the text under <paramref name="key"/>; it survives the next start.</summary>
    public abstract void SetString(string key, string value);

    public abstract bool HasKey(string key);
}

/// <summary>A store that lives in memory only (tests, benchmarks).</summary>
public sealed class MemorySettingsStore : SettingsStore
{
    private readonly Dictionary<string, string> values = new();

    /// <summary>How many writes were made, for tests that check when progress is saved.</summary>
    public int WriteCount { get; private set; }

    public override string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public override void SetString(string key, string value)
    {
        values[key] = value ?? "";
        WriteCount++;
    }

    public override bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyDictionary<string, string> Values => values;
}
