using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Small key-value store kept in one JSON file in the data directory ("settings.json").
/// Keys only ever appear inside the file. <see cref="Save"/> writes a temporary file and renames it over the old one,
/// so a crash never leaves half a file; a damaged file is logged, kept aside as ".damaged", and read as empty.
/// </summary>
public static class StoredSettings
{
    public const string DefaultFileName = "settings.json";
    private const string TempSuffix = ".tmp";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_useDefaultPath = true;
    private static bool s_loaded;
    private static bool s_dirty;

    /// <summary>The backing file, or null when the store lives in memory only.</summary>
    public static string? filePath
    {
        get
        {
            lock (s_lock)
            {
                return s_useDefaultPath ? Path.Combine(Application.persistentDataPath, DefaultFileName) : s_path;
            }
        }
    }

    /// <summary>Backs the store with <paramref name="path"/> and loads it, dropping unsaved values.</summary>
    public static void UseFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (s_lock)
        {
            s_useDefaultPath = false;
            s_path = Path.GetFullPath(path);
            s_values.Clear();
            s_dirty = false;
            s_loaded = false;
            EnsureLoaded();
        }
    }

    /// <summary>An empty store that never touches a file (tests).</summary>
    public static void UseMemory()
    {
        lock (s_lock)
        {
            s_useDefaultPath = false;
            s_path = null;
            s_values.Clear();
            s_dirty = false;
            s_loaded = true;
        }
    }

    /// <summary>Back to the default file in the data directory; it is read on next use.</summary>
    public static void UseDefaultFile()
    {
        lock (s_lock)
        {
            s_useDefaultPath = true;
            s_path = null;
            s_values.Clear();
            s_dirty = false;
            s_loaded = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static bool HasKey(string key)
    {
        lock (s_lock)
        {
            EnsureLoaded();
            return key is not null && s_values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            EnsureLoaded();
            if (key is not null && s_values.Remove(key))
            {
                s_dirty = true;
            }
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            s_dirty |= s_values.Count > 0;
            s_values.Clear();
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        lock (s_lock)
        {
            EnsureLoaded();
            // a key stored with another type reads as the default, as if absent
            return key is not null && s_values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        }
    }

    private static void Set(string key, object value)
    {
        if (key is null)
        {
            Log.Error("StoredSettings.Set: the key is null");
            return;
        }
        // the file is UTF-8, which has no form for half a surrogate pair: it would come back as U+FFFD
        if (HasLoneSurrogate(key) || (value is string s && HasLoneSurrogate(s)))
        {
            Log.Error($"StoredSettings.Set: the key or value of \"{new string(key.Select(static c => char.IsSurrogate(c) ? '?' : c).ToArray())}\" holds half of a surrogate pair; not stored");
            return;
        }
        lock (s_lock)
        {
            EnsureLoaded();
            s_values[key] = value;
            s_dirty = true;
        }
    }

    /// <summary>Writes the store to its file (atomically).</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            var path = CurrentPath();
            if (path is null)
            {
                s_dirty = false;
                return;
            }
            var tmp = path + TempSuffix;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var json = Serialize();
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
                {
                    w.Write(json);
                    w.Flush();
                    fs.Flush(true);
                }
                File.Move(tmp, path, overwrite: true);
                // the rename lives in the directory: without this a power loss can bring back the old file, or none
                DirectorySync.Flush(Path.GetDirectoryName(path)!);
                s_dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"StoredSettings.Save: cannot write {path}: {e.Message}");
                TryDelete(tmp);
            }
        }
    }

    /// <summary>Saves only when something changed since the last load or save.</summary>
    public static void SaveIfChanged()
    {
        lock (s_lock)
        {
            if (s_dirty)
            {
                Save();
            }
        }
    }

    private static string? CurrentPath() => s_useDefaultPath ? Path.Combine(Application.persistentDataPath, DefaultFileName) : s_path;

    private static void EnsureLoaded()
    {
        if (s_loaded)
        {
            return;
        }
        s_loaded = true;
        s_values.Clear();
        var path = CurrentPath();
        if (path is null)
        {
            return;
        }
        RemoveStaleTemp(path);
        if (!File.Exists(path))
        {
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StoredSettings.Load: cannot read {path}: {e.Message}; starting empty");
            return;
        }
        try
        {
            Parse(text, path);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or InvalidDataException)
        {
            s_values.Clear();
            Log.Error($"StoredSettings.Load: {path} is damaged ({e.Message}); starting empty, the file is kept as {Path.GetFileName(path)}.damaged");
            KeepDamagedCopy(path);
        }
    }

    private static void KeepDamagedCopy(string path)
    {
        try
        {
            File.Copy(path, path + ".damaged", overwrite: true);
        }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StoredSettings.Load: cannot keep a copy of {path}: {copyError.Message}");
        }
    }

    /// <summary>A temporary file left by a save that never reached its rename (a crash): the real file is still whole.</summary>
    private static void RemoveStaleTemp(string path)
    {
        var tmp = path + TempSuffix;
        if (!File.Exists(tmp))
        {
            return;
        }
        Log.Warning($"StoredSettings.Load: removing {Path.GetFileName(tmp)} left by an unfinished save");
        TryDelete(tmp);
    }

    private static void Parse(string text, string path)
    {
        JObject root;
        // dates stay texts: a saved "2024-01-01T00:00:00Z" is a string, not a date token
        using (var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double })
        {
            root = JToken.ReadFrom(reader) as JObject ?? throw new InvalidDataException("the root is not an object");
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                throw new InvalidDataException("text follows the settings");
            }
        }
        var damaged = false;
        damaged |= !ReadSection(root, "ints", static t => t.Type == JTokenType.Integer && (long)t >= int.MinValue && (long)t <= int.MaxValue ? (int)(long)t : null);
        damaged |= !ReadSection(root, "floats", static t => t.Type switch
        {
            JTokenType.Float or JTokenType.Integer => (float)(double)t,
            JTokenType.String when float.TryParse((string?)t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            _ => null,
        });
        damaged |= !ReadSection(root, "strings", static t => t.Type == JTokenType.String ? (string?)t ?? "" : null);
        if (damaged)
        {
            // the next save drops the bad section: keep the file as it was
            KeepDamagedCopy(path);
        }
    }

    /// <summary>Reads one section; false (logged) when the section is not an object, the other sections still read.</summary>
    private static bool ReadSection(JObject root, string name, Func<JToken, object?> convert)
    {
        var token = root[name];
        if (token is null || token.Type == JTokenType.Null)
        {
            return true;
        }
        if (token is not JObject section)
        {
            Log.Error($"StoredSettings.Load: the section \"{name}\" is not an object; its values are lost, the other sections are kept");
            return false;
        }
        foreach (var prop in section.Properties())
        {
            object? value;
            try
            {
                value = convert(prop.Value);
            }
            catch (Exception e) when (e is OverflowException or InvalidCastException or ArgumentException)
            {
                value = null;
            }
            if (value is null)
            {
                Log.Error($"StoredSettings.Load: the value of \"{prop.Name}\" in \"{name}\" is not valid; skipped");
                continue;
            }
            s_values[prop.Name] = value;
        }
        return true;
    }

    private static string Serialize()
    {
        var ints = new JObject();
        var floats = new JObject();
        var strings = new JObject();
        foreach (var (key, value) in s_values.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    ints[key] = i;
                    break;
                case float f:
                    floats[key] = float.IsFinite(f) ? new JValue((double)f) : new JValue(f.ToString(CultureInfo.InvariantCulture));
                    break;
                case string s:
                    strings[key] = s;
                    break;
            }
        }
        var root = new JObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToString(Formatting.Indented);
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale temporary file is replaced by the next save
        }
    }

    internal static void Reset() => UseMemory();
}
