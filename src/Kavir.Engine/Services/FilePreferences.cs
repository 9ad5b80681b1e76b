using System.Globalization;
using System.Text.Json;

namespace Kavir.Engine.Services;

/// <summary>
/// Preferences kept in a JSON file (normally <c>prefs.json</c> in the data folder). Each value keeps its kind:
/// <c>{"volume": {"float": 0.8}, "quality": {"int": 2}, "name": {"string": "..."}}</c>.
/// The file is read once, when the store is made; <see cref="Save"/> writes a temporary file beside it and renames
/// it over the old one, so the file on disk is always either the old or the new whole. A missing or unreadable file
/// gives an empty store and one log line; an unreadable file is first moved aside (<c>.damaged</c>) so nothing in
/// it is lost. Neither loading nor saving ever throws.
/// </summary>
public sealed class FilePreferences : PreferenceValues
{
    public const string FileName = "prefs.json";

    private readonly ILog log;

    public FilePreferences(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Load();
    }

    /// <summary>The file the store reads and writes.</summary>
    public string Path { get; }

    /// <summary>The temporary file written before the rename.</summary>
    public string TempPath => Path + ".tmp";

    /// <summary>Where an unreadable file is moved before the store starts empty.</summary>
    public string DamagedPath => Path + ".damaged";

    public override void Save()
    {
        lock (Gate)
        {
            try
            {
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                        Write(writer, Snapshot());
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TempPath, Path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Error($"Preferences: could not save {Path}: {e.Message}");
                TryDelete(TempPath);
            }
        }
    }

    private void Load()
    {
        if (!File.Exists(Path))
        {
            log.Info($"Preferences: no file at {Path} yet, starting empty");
            return;
        }
        try
        {
            var bytes = File.ReadAllBytes(Path);
            Replace(Read(bytes));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            var aside = TryMoveAside();
            log.Warn($"Preferences: {Path} is damaged ({e.Message}); starting empty" +
                      (aside ? $", the old file is kept as {DamagedPath}" : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Preferences: could not read {Path} ({e.Message}); starting empty");
        }
    }

    private static List<KeyValuePair<string, PreferenceValue>> Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        var list = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var v = entry.Value;
            if (v.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the entry '{entry.Name}' is not an object");
            using var props = v.EnumerateObject();
            if (!props.MoveNext()) throw new FormatException($"the entry '{entry.Name}' is empty");
            var p = props.Current;
            PreferenceValue value = p.Name switch
            {
                "string" => PreferenceValue.OfString(p.Value.GetString() ?? throw new FormatException($"'{entry.Name}' has no text")),
                "int" => PreferenceValue.OfInt(p.Value.GetInt32()),
                "float" => PreferenceValue.OfFloat(ReadFloat(p.Value)),
                _ => throw new FormatException($"the entry '{entry.Name}' has an unknown kind '{p.Name}'"),
            };
            list.Add(new(entry.Name, value));
        }
        return list;
    }

    private static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)   // NaN and the infinities
        : e.GetSingle();

    private static void Write(Utf8JsonWriter w, KeyValuePair<string, PreferenceValue>[] entries)
    {
        w.WriteStartObject();
        foreach (var (key, v) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PreferenceKind.String: w.WriteString("string", v.Text ?? ""); break;
                case PreferenceKind.Int: w.WriteNumber("int", v.Int); break;
                default:
                    if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                    else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private bool TryMoveAside()
    {
        try
        {
            File.Move(Path, DamagedPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
