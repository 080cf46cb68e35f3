using System.Numerics;
using Engine;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Fennick.Resolution;

/// <summary>
/// Draws the game at a share of the screen's size picked from a short list. The list is measured once, on the first
/// start, and stored; the first apply of a run always draws at full size, later ones at the chosen entry.
/// </summary>
public class ResolutionSettings : SceneComponent
{
    public enum EResolutionOptions
    {
        Percent100 = 0,
        Percent75 = 1,
        Percent50 = 2,
        Percent35 = 3,
    }

    public const string k_ResolutionsKey = "ResolutionSettings::resolutions";

    [SerializeField] private IntEvent? m_ResolutionScalingIndex;
    [SerializeField] private IntContainer? m_ResolutionPercentages;
    [SerializeField] private BoolEvent? m_ChangeResolution;
    [SerializeField] private SafeAreaSave? m_SafeAreaSave;

    private Vector2[] m_Resolutions = Array.Empty<Vector2>();
    private bool m_GameStarted;

    public IReadOnlyList<Vector2> resolutions => m_Resolutions;

    protected override void Awake()
    {
        var stored = StoredSettings.GetString(k_ResolutionsKey);
        var parsed = string.IsNullOrEmpty(stored) ? null : Parse(stored);
        if (parsed == null)
        {
            m_Resolutions = CalculateResolutions();
            SaveResolutions();
        }
        else
        {
            m_Resolutions = parsed;
        }
        // every entry is a share of the full-size one, whatever size the window has now
        if (m_Resolutions.Length > 0)
            Screen.resolutionReference = m_Resolutions[0];
        m_ChangeResolution?.Register(ChangeGameResolution);
        enabled = false;
    }

    protected override void OnDestroy() => m_ChangeResolution?.Unregister(ChangeGameResolution);

    public Vector2[] CalculateResolutions()
    {
        var percentages = m_ResolutionPercentages?.data ?? Array.Empty<int>();
        var list = new Vector2[percentages.Length];
        for (int i = 0; i < percentages.Length; i++)
        {
            float share = percentages[i] * 0.01f;
            list[i] = new Vector2(share * Screen.width, share * Screen.height);
        }
        return list;
    }

    public void SaveResolutions()
    {
        var array = new JArray();
        foreach (var entry in m_Resolutions)
            array.Add(new JObject { ["x"] = entry.X, ["y"] = entry.Y });
        StoredSettings.SetString(k_ResolutionsKey, array.ToString(Formatting.None));
    }

    /// <summary>The stored list; null (logged) when the text is not one, so the caller measures it again.</summary>
    public static Vector2[]? Parse(string stored)
    {
        try
        {
            if (JToken.Parse(stored) is not JArray array)
                throw new JsonReaderException("not an array");
            var list = new Vector2[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                if (array[i] is not JObject entry || entry["x"] is not JValue x || entry["y"] is not JValue y)
                    throw new JsonReaderException($"entry {i} has no x and y");
                list[i] = new Vector2(x.Value<float>(), y.Value<float>());
                if (!(list[i].X > 0f && list[i].Y > 0f && float.IsFinite(list[i].X) && float.IsFinite(list[i].Y)))
                    throw new JsonReaderException($"entry {i} is not a size");
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Error($"ResolutionSettings::Awake the stored {k_ResolutionsKey} is unreadable ({e.Message}); it is measured again");
            return null;
        }
    }

    public void ChangeGameResolution()
    {
        if (m_Resolutions.Length == 0)
        {
            Log.Error("ResolutionSettings::ChangeGameResolution no resolutions to choose from", this);
            return;
        }
        Vector2 entry;
        if (m_ChangeResolution != null && m_ChangeResolution.value && m_GameStarted)
        {
            int index = m_ResolutionScalingIndex?.value ?? 0;
            if (index < 0 || index >= m_Resolutions.Length)
            {
                Log.Error($"ResolutionSettings::ChangeGameResolution index {index} is outside the {m_Resolutions.Length} resolutions", this);
                index = 0;
            }
            entry = m_Resolutions[index];
            enabled = true;
        }
        else
        {
            entry = m_Resolutions[0];
            m_GameStarted = true;
        }
        Screen.SetResolution((int)entry.X, (int)entry.Y, Screen.fullScreen);
    }

    // one frame after a smaller size was applied, so the safe area is measured on it
    protected override void Update()
    {
        m_SafeAreaSave?.CalculateAnchors();
        enabled = false;
    }
}
