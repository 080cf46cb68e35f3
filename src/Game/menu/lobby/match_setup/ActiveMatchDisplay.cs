/*
 * Holds the match choice in two sets of channels, pending and current, for match type, mode and
 * location. Confirm copies pending to current, stores type and mode and sends the location;
 * ResetPending copies the other way. Awake registers the Show methods on the current channels,
 * then Start restores the stored type and mode and raises the channels so that the button is drawn
 * once from whatever they hold. Each Show method remembers what it last drew and skips the icon
 * when the same asset comes again. The shown location's daylight is followed too, and sets the
 * published location type.
 */
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Types;
using Fennick.Visibility;
using SOEvents;
using MatchType = Fennick.Configs.MatchType;
using EDaylight = Fennick.Configs.LocationType.EDaylight;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The lobby's match button and its selection panel: the panel's choice stays pending until confirmed; confirming makes
/// it current, stores type and mode and tells the backend the location.
/// </summary>
public class ActiveMatchDisplay : SceneComponent
{
    public static string s_MatchTypeKey = "matchtype";
    public static string s_MatchModeKey = "matchmode";

    /// <summary>The backend call of a confirmed location; tests replace it.</summary>
    internal static Action<string> s_SendLocation = VarnexSetLocation.Send;

    [SerializeField] private CustomConfigAssetEvent m_CurrentLocation;
    [SerializeField] private CustomConfigAssetEvent m_CurrentMatchMode;
    [SerializeField] private CustomConfigAssetEvent m_PendingMatchMode;
    [SerializeField] private CustomConfigAssetEvent m_CurrentMatchType;
    [SerializeField] private CustomConfigAssetEvent m_PendingMatchType;
    [SerializeField] private CustomConfigAssetEvent m_PendingLocationEvent;
    [SerializeField] private StringEvent? m_ActiveLocationType;
    [SerializeField] private LocationDataContainer? m_LocationData;
    [SerializeField] private MatchModeContainer? m_MatchModeData;
    [SerializeField] private MatchTypeContainer? m_MatchTypeData;
    [SerializeField] private SceneObject? m_MatchTypeBackground;
    [SerializeField] private Image? m_MatchTypeIcon;
    [SerializeField] private Image? m_LocationIcon;
    [SerializeField] private Image? m_ModeTypeIcon;
    [SerializeField] private BoolEvent? m_InSquad;
    [SerializeField] private CustomConfigAsset? m_SquadMatch;
    [SerializeField] private SOEvent? m_OpenNotInSquadPopup;
    [SerializeField] private SOEvent? m_ResetProgress;
    [SerializeField] private SOEvent? m_OnConfirmLocation;
    [SerializeField] private SOEvent? m_OnCancelLocation;
    [SerializeField] private VisibilityActivatorEvent? m_ActivateMainWindow;

    /// <summary>
    /// These three hold what the button last drew, not the current choice: a value of the wrong
    /// kind in a channel leaves them as they were.
    /// </summary>
    [NonSerialized] private MatchType? m_ActiveMatchId;
    [NonSerialized] private ModeType? m_ActiveModeId;
    /// <summary>
    /// Also the location whose daylight is being listened to, so it may change only together with
    /// the listener, as in ShowLocation.
    /// </summary>
    [NonSerialized] private LocationType? m_ActiveLocationId;
    [NonSerialized] private KeyedIcon? m_TypeIcon;
    [NonSerialized] private KeyedIcon? m_ModeIcon;
    [NonSerialized] private KeyedIcon? m_PlaceIcon;
    [NonSerialized] private Action? m_OnType;
    [NonSerialized] private Action? m_OnMode;
    [NonSerialized] private Action? m_OnLocation;
    [NonSerialized] private Action? m_OnConfirm;
    [NonSerialized] private Action? m_OnCancel;
    [NonSerialized] private Action? m_OnReset;
    [NonSerialized] private Action<EDaylight>? m_OnDaylight;

    protected override void Awake()
    {
        m_TypeIcon = new KeyedIcon(() => m_MatchTypeIcon);
        m_ModeIcon = new KeyedIcon(() => m_ModeTypeIcon);
        m_PlaceIcon = new KeyedIcon(() => m_LocationIcon);
        m_CurrentMatchType?.Register(m_OnType ??= ShowMatchType);
        m_CurrentMatchMode?.Register(m_OnMode ??= ShowMode);
        m_CurrentLocation?.Register(m_OnLocation ??= ShowLocation);
        m_OnConfirmLocation?.Register(m_OnConfirm ??= Confirm);
        m_OnCancelLocation?.Register(m_OnCancel ??= ResetPending);
        m_ResetProgress?.Register(m_OnReset ??= ForgetStoredChoice);
    }

    protected override void Start()
    {
        // Restoring comes before the raises, so they draw the restored choice. The raises are
        // needed even when nothing was stored, because the Show methods draw only when their
        // channel notifies.
        Restore();
        m_CurrentLocation?.Raise();
        m_CurrentMatchType?.Raise();
        m_CurrentMatchMode?.Raise();
    }

    protected override void OnDestroy()
    {
        if (m_OnType != null)
            m_CurrentMatchType?.Unregister(m_OnType);
        if (m_OnMode != null)
            m_CurrentMatchMode?.Unregister(m_OnMode);
        if (m_OnLocation != null)
            m_CurrentLocation?.Unregister(m_OnLocation);
        if (m_OnConfirm != null)
            m_OnConfirmLocation?.Unregister(m_OnConfirm);
        if (m_OnCancel != null)
            m_OnCancelLocation?.Unregister(m_OnCancel);
        if (m_OnReset != null)
            m_ResetProgress?.Unregister(m_OnReset);
        // The location asset is not owned by this component, so its daylight must let go of the
        // listener here.
        if (m_ActiveLocationId != null && m_OnDaylight != null)
            m_ActiveLocationId.m_Daylight.UnregisterListener(m_OnDaylight);
        m_TypeIcon?.Release();
        m_ModeIcon?.Release();
        m_PlaceIcon?.Release();
    }

    public void Confirm()
    {
        // A squad match needs a squad, and a missing m_InSquad counts as not being in one. The
        // null check on m_SquadMatch matters: without it an empty pending type would equal an
        // unset squad match and be refused.
        if (m_SquadMatch != null && ReferenceEquals(m_PendingMatchType.value, m_SquadMatch) && !(m_InSquad?.value ?? false))
        {
            // The refused choice is dropped as a whole, mode and location included, and nothing is
            // stored or sent.
            ResetPending();
            m_OpenNotInSquadPopup?.Raise();
            return;
        }
        m_ActivateMainWindow?.Raise();
        m_CurrentMatchType.value = m_PendingMatchType.value;
        m_CurrentMatchMode.value = m_PendingMatchMode.value;
        m_CurrentLocation.value = m_PendingLocationEvent.value;
        // The names are read back from the current channels, so they must be written first. An
        // empty choice is stored as an empty string, which Restore skips.
        StoredSettings.SetString(s_MatchTypeKey, m_CurrentMatchType.value?.name ?? string.Empty);
        StoredSettings.SetString(s_MatchModeKey, m_CurrentMatchMode.value?.name ?? string.Empty);
        StoredSettings.Save();
        var location = m_CurrentLocation.value;
        // The tutorial location can become current, but it is not reported to the backend.
        if (location != null && location.name != LocationDifficulty.TUTORIAL)
            s_SendLocation(location.name);
    }

    /// <summary>
    /// Runs on cancel and on a refused squad match, so that the panel starts again from the
    /// confirmed choice.
    /// </summary>
    public void ResetPending()
    {
        m_PendingLocationEvent.value = m_CurrentLocation.value;
        m_PendingMatchMode.value = m_CurrentMatchMode.value;
        m_PendingMatchType.value = m_CurrentMatchType.value;
    }

    /// <summary>
    /// Clears only the stored names; the current and pending channels keep their values for this
    /// run.
    /// </summary>
    private void ForgetStoredChoice()
    {
        StoredSettings.DeleteKey(s_MatchModeKey);
        StoredSettings.DeleteKey(s_MatchTypeKey);
        StoredSettings.Save();
    }

    // Stored settings are outside input: a name that no entry carries is left alone with a warning.
    private void Restore()
    {
        string type = StoredSettings.GetString(s_MatchTypeKey);
        if (type.Length > 0)
        {
            // The entry is looked up by the name that Confirm stored, so renaming a match type
            // asset makes an older stored choice unknown.
            var entry = m_MatchTypeData?.GetData(type);
            if (entry?.m_Id == null)
            {
                Log.Warning($"{nameof(ActiveMatchDisplay)}::{nameof(Restore)} the stored match type \"{type}\" is not a match type; the current one stays");
            }
            else if (!ReferenceEquals(entry.m_Id, m_SquadMatch) || (m_InSquad?.value ?? false))
            {
                // Pending is set along with current; otherwise a Confirm without a new pick would
                // overwrite the restored type with the old pending one. A stored squad match
                // outside a squad never gets here: it is skipped without a warning and its key
                // stays stored.
                m_PendingMatchType.value = entry.m_Id;
                m_CurrentMatchType.value = entry.m_Id;
            }
        }
        // the mode is restored too, so that a restart keeps the whole choice
        string mode = StoredSettings.GetString(s_MatchModeKey);
        if (mode.Length > 0)
        {
            var entry = m_MatchModeData?.GetData(mode);
            if (entry?.m_Id == null)
            {
                Log.Warning($"{nameof(ActiveMatchDisplay)}::{nameof(Restore)} the stored match mode \"{mode}\" is not a match mode; the current one stays");
            }
            else
            {
                // The mode is restored independently of the type, so it comes back even when the
                // stored type was rejected.
                m_PendingMatchMode.value = entry.m_Id;
                m_CurrentMatchMode.value = entry.m_Id;
            }
        }
    }

    private void ShowMatchType()
    {
        // An empty channel fails this test too. The background is hidden but m_ActiveMatchId is
        // kept.
        if (m_CurrentMatchType.value is not MatchType type)
        {
            Log.Warning("Received CSO cannot be converted to MatchType");
            m_MatchTypeBackground?.SetActive(false);
            return;
        }
        // Done before the early return, so that a type coming back after an invalid value shows
        // its background again although its icon is not reloaded.
        m_MatchTypeBackground?.SetActive(true);
        if (ReferenceEquals(type, m_ActiveMatchId))
            return;
        m_ActiveMatchId = type;
        if (m_MatchTypeData?.GetData(type) is { } entry)
            m_TypeIcon?.Show(entry.m_Icon, entry.m_IconKey);
    }

    private void ShowMode()
    {
        // Unlike the match type, an invalid mode hides nothing: the last icon stays.
        if (m_CurrentMatchMode.value is not ModeType mode)
        {
            Log.Warning("Received CSO cannot be converted to ModeType");
            return;
        }
        if (ReferenceEquals(mode, m_ActiveModeId))
            return;
        m_ActiveModeId = mode;
        if (m_MatchModeData?.GetData(mode) is { } entry)
            m_ModeIcon?.Show(entry.m_Icon, entry.m_IconKey);
    }

    private void ShowLocation()
    {
        // A null or foreign value keeps the previous location's icon and its daylight listener.
        if (m_CurrentLocation.value is not LocationType location || ReferenceEquals(location, m_ActiveLocationId))
            return;
        m_OnDaylight ??= ApplyDaylight;
        // The old location must be unhooked before the field is overwritten; afterwards its
        // reference is gone and it would go on calling ApplyDaylight.
        m_ActiveLocationId?.m_Daylight.UnregisterListener(m_OnDaylight);
        m_ActiveLocationId = location;
        location.m_Daylight.RegisterListener(m_OnDaylight);
        // Publishes the type for the daylight that holds now, without waiting for the next change.
        // It reads m_ActiveLocationId, so the field has to be set first.
        ApplyDaylight(location.m_Daylight.value);
        if (m_LocationData?.GetData(location) is { } entry)
            m_PlaceIcon?.Show(entry.m_Icon, entry.m_IconKey);
    }

    private void ApplyDaylight(EDaylight daylight)
    {
        // Without a data entry for the location the published type keeps its previous value.
        if (m_ActiveLocationId == null || m_LocationData?.GetData(m_ActiveLocationId) is not { } entry)
            return;
        // The suffix is added to the entry's type afresh on each daylight change, so suffixes do
        // not pile up.
        m_ActiveLocationType?.SetValue(entry.m_Type + LocationDifficulty.DaylightSuffix(daylight));
    }
}
