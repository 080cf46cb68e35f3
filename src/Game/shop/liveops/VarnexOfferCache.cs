using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Keeps the live-event offers in the stored settings, so an event known from an earlier run shows before the backend
/// answers again. Restored entries that ended meanwhile, or name an event this client does not know, are dropped.
/// </summary>
public class VarnexOfferCache : SceneComponent
{
    public static readonly string s_Key = "VarnexOfferCache::OffersData";

    [SerializeField] private BoolEvent? m_LoadComplete;
    [SerializeField] private VarnexOfferDataContainer? m_Offers;
    [SerializeField] private SOEvent? m_Save;

    private Action? m_OnSave;

    private Action save => m_OnSave ??= Save;

    protected override void Awake()
    {
        Load();
        m_Save?.Register(save);
    }

    protected override void OnDestroy() => m_Save?.Unregister(save);

    public void Load()
    {
        var stored = ReadStored(StoredSettings.GetString(s_Key, string.Empty));
        if (stored == null)
            return;
        long now = VarnexOfferClock.Now();
        foreach (var entry in stored)
        {
            if (!Enum.IsDefined(entry.type) || m_Offers?.Find(o => o != null && o.type == entry.type) is not { } offer)
            {
                Log.Warning($"VarnexOfferCache::Load a stored offer of the unknown event {(int)entry.type} is dropped");
                continue;
            }
            if (entry.endTimestamp.value <= now)
                continue;
            offer.Copy(entry);
        }
        if (m_LoadComplete != null)
            m_LoadComplete.value = true;
    }

    public void Save()
    {
        if (m_Offers == null)
            return;
        long now = VarnexOfferClock.Now();
        foreach (var offer in m_Offers.data)
            offer?.UpdateRunning(now);
        StoredSettings.SetString(s_Key, Write(m_Offers.data));
        StoredSettings.Save();
    }

    /// <summary>The stored form: one compact array, an object per offer in container order.</summary>
    public static string Write(VarnexOfferData?[] offers) => JsonConvert.SerializeObject(offers, Formatting.None);

    /// <summary>The stored entries; none when the text is no array. An entry that cannot be read is left out.</summary>
    public static List<VarnexOfferData>? ReadStored(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        JArray array;
        try
        {
            array = JArray.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"VarnexOfferCache::ReadStored the stored offers are no array and are ignored: {e.Message}");
            return null;
        }
        var entries = new List<VarnexOfferData>(array.Count);
        foreach (var element in array)
        {
            try
            {
                if (element is JObject && element.ToObject<VarnexOfferData>() is { } entry)
                    entries.Add(entry);
                else
                    Log.Error($"VarnexOfferCache::ReadStored a stored offer that is no object is left out: {element.ToString(Formatting.None)}");
            }
            catch (JsonException e)
            {
                Log.Error($"VarnexOfferCache::ReadStored a stored offer is left out: {e.Message}");
            }
        }
        return entries;
    }
}
