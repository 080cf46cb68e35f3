using Engine;
using Fennick.Backend;
using Newtonsoft.Json;

namespace Fennick.Chats;

/// <summary>
/// A dictionary by room id kept in the stored settings under <see cref="m_Key"/>: loaded when the component is
/// created, written on loss of focus and at quit, and only when its text changed. Stored text that does not read is
/// logged and the cache starts empty.
/// </summary>
public abstract class ChatCache<ValueType> : SceneComponent
{
    [NonSerialized] protected Dictionary<string, ValueType>? m_CacheData = new(StringComparer.Ordinal);

    // The text last read or written under the key: a save that would write the same text writes nothing.
    [NonSerialized] private string m_StoredText = string.Empty;

    public abstract string m_Key { get; }

    /// <summary>Runs after loading.</summary>
    protected abstract void Load();

    /// <summary>Runs before saving.</summary>
    protected abstract void Save();

    /// <summary>Times the stored settings were written for this cache (tests and the benchmark).</summary>
    public int writes { get; private set; }

    public int count => m_CacheData?.Count ?? 0;

    public IEnumerable<string> keys => m_CacheData?.Keys ?? Enumerable.Empty<string>();

    protected override void Awake() => LoadCache();

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus)
            SaveCache();
    }

    protected override void OnApplicationQuit() => SaveCache();

    public bool Contains(string key) => m_CacheData?.ContainsKey(key) == true;

    public ValueType? GetValue(string key) => m_CacheData != null && m_CacheData.TryGetValue(key, out var value) ? value : default;

    public void SetValue(string key, ValueType value)
    {
        m_CacheData ??= new Dictionary<string, ValueType>(StringComparer.Ordinal);
        m_CacheData[key] = value;
    }

    public void Remove(string key) => m_CacheData?.Remove(key);

    public void LoadCache()
    {
        var text = StoredSettings.GetString(m_Key, string.Empty);
        m_StoredText = text;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                if (BackendJson.Deserialize<Dictionary<string, ValueType>>(text) is { } stored)
                    m_CacheData = new Dictionary<string, ValueType>(stored, StringComparer.Ordinal);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error($"{GetType().Name}::{nameof(LoadCache)} the stored \"{m_Key}\" does not read ({e.Message}); the cache starts empty");
                m_CacheData = new Dictionary<string, ValueType>(StringComparer.Ordinal);
            }
        }
        Load();
    }

    public void SaveCache()
    {
        Save();
        var text = m_CacheData is null ? string.Empty : JsonConvert.SerializeObject(m_CacheData, Formatting.None, s_Settings);
        if (string.Equals(text, m_StoredText, StringComparison.Ordinal))
            return;
        StoredSettings.SetString(m_Key, text);
        StoredSettings.Save();
        m_StoredText = text;
        writes++;
    }

    private static readonly JsonSerializerSettings s_Settings = BackendJson.CreateSettings();
}
