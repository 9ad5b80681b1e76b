namespace Kavir.Engine.Services;

/// <summary>The kind of value a preference holds; a value is read back only as the kind it was written as.</summary>
public enum PreferenceKind { String, Int, Float }

/// <summary>One stored preference: its kind and its value.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float)
{
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, value, 0, 0f);
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, null, value, 0f);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, null, 0, value);
}

/// <summary>
/// The typed key-value map shared by the file and memory stores. A key holds one value of one kind;
/// asking for it as another kind gives the caller's default. Safe to call from several threads.
/// </summary>
public abstract class PreferenceValues : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public bool HasKey(string key)
    {
        lock (Gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, PreferenceValue.OfString(value ?? ""));
    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (Gate) values.Clear();
    }

    public abstract void Save();

    /// <summary>The number of keys held.</summary>
    public int Count
    {
        get { lock (Gate) return values.Count; }
    }

    /// <summary>A copy of every entry, for writing out.</summary>
    protected KeyValuePair<string, PreferenceValue>[] Snapshot()
    {
        lock (Gate) return values.ToArray();
    }

    /// <summary>Replaces every entry (used when loading).</summary>
    protected void Replace(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        lock (Gate)
        {
            values.Clear();
            foreach (var (k, v) in entries) values[k] = v;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) values[key] = value;
    }
}
