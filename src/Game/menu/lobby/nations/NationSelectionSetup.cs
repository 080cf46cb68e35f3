/*
 * SetNations fills the entries from the available nations, on enable and whenever the availability
 * flag fires, and sets the number of character loads to wait for. OnCharacterLoaded counts that
 * number down and raises the all-loaded event at zero. SendNationToServer ends the choice: it
 * moves the nation into the unlocked list, tells listeners, sends the request and lowers the flag.
 * The order inside it matters, because the delta is built from lists that are changed right after.
 */
using Engine;

using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The nation-choice screen: one entry per nation still to choose, a count of the character loads, and the choice sent
/// as "purchasenation" with its expected change applied at once.
/// </summary>
public class NationSelectionSetup : SceneComponent
{
    /// <summary>The backend call of a confirmed choice; tests replace it.</summary>
    internal static Action<VarnexPurchaseNation.RequestData, VarnexPurchaseNation.Delta> s_Send = VarnexPurchaseNation.Send;

    [SerializeField] private StringContainer m_UnlockedNations;
    [SerializeField] private StringContainer m_AvailableNations;
    [SerializeField] private BoolEvent? m_AvailableNationsChanged;
    [SerializeField] private SOEvent? m_NationsChanged;
    [SerializeField] private IntEvent? m_UnlockedNationCount;
    [SerializeField] private NationSelection?[] m_NationSelections = System.Array.Empty<NationSelection?>();
    [SerializeField] private StringEvent? m_SelectedNation;
    [SerializeField] private CustomConfigAssetEvent? m_SelectedNationId;
    [SerializeField] private SOEvent? m_FinishedCharacterLoad;
    [SerializeField] private SOEvent? m_FinishedAllLoads;

    [NonSerialized] private int m_CharacterLoadCount;
    [NonSerialized] private Action? m_OnLoad;
    [NonSerialized] private Action? m_OnAvailable;

    internal int characterLoadCount => m_CharacterLoadCount;

    /// <summary>
    /// Registered from Awake to OnDestroy, unlike the availability listener, so loads that finish
    /// while the screen is disabled are still counted.
    /// </summary>
    protected override void Awake() => m_FinishedCharacterLoad?.Register(m_OnLoad ??= OnCharacterLoaded);

    protected override void OnEnable()
    {
        m_AvailableNationsChanged?.Register(m_OnAvailable ??= SetNations);
        SetNations();
    }

    protected override void OnDisable()
    {
        if (m_OnAvailable != null)
            m_AvailableNationsChanged?.Unregister(m_OnAvailable);
    }

    protected override void OnDestroy()
    {
        if (m_OnLoad != null)
            m_FinishedCharacterLoad?.Unregister(m_OnLoad);
    }

    public void SetNations()
    {
        // The choice is dropped even when nothing is on offer, so a nation picked earlier is not
        // carried into a new round.
        if (m_SelectedNationId != null)
            m_SelectedNationId.value = null!;
        if (!(m_AvailableNationsChanged?.value ?? false))
            return;
        int count = m_AvailableNations.length;
        if (count > m_NationSelections.Length)
            Log.Warning($"{nameof(NationSelectionSetup)}::{nameof(SetNations)} {count} nations to choose from but {m_NationSelections.Length} entries; the others are not shown");
        // Set before the entries are asked to load, since their finished loads count it down. With
        // 4 nations and 3 entries it is 3.
        m_CharacterLoadCount = System.Math.Min(count, m_NationSelections.Length);
        for (int i = 0; i < m_NationSelections.Length; i++)
        {
            var entry = m_NationSelections[i];
            if (entry == null)
                continue;
            // Activated before the request, so that an entry able to run at once loads at once;
            // otherwise it holds the request until it is enabled.
            entry.sceneObject.SetActive(i < count);
            if (i < count)
                entry.CreateCharacterImage(m_AvailableNations[i]);
        }
    }

    public void SendNationToServer()
    {
        string? nation = m_SelectedNation?.value;
        // without a choice there is nothing to buy: an empty nation would be sent as {"id": null}
        if (string.IsNullOrEmpty(nation))
        {
            Log.Warning($"{nameof(NationSelectionSetup)}::{nameof(SendNationToServer)} no nation is selected; nothing is sent");
            return;
        }
        // Read before the nation is added, so it is the position the new nation will take: with
        // one nation unlocked it is 1.
        int order = m_UnlockedNations.length;
        var delta = new VarnexPurchaseNation.Delta(order, nation);
        // Records 2 for the chosen nation and 0 for the others, and has to run before the list is
        // cleared below.
        foreach (var available in m_AvailableNations.data)
            delta.Add(available, string.Equals(available, nation, StringComparison.Ordinal) ? 2 : 0);
        m_AvailableNations.Clear();
        m_UnlockedNations.Add(nation);
        // Raised after both lists have changed, so listeners that read them see the new nation.
        m_NationsChanged?.Raise();
        m_UnlockedNationCount?.SetValue(m_UnlockedNations.length);
        s_Send(new VarnexPurchaseNation.RequestData(nation), delta);
        // Lowered last; if this makes SetNations run again, it clears the selection and returns
        // without refilling the entries.
        m_AvailableNationsChanged?.SetValue(false);
    }

    private void OnCharacterLoaded()
    {
        // Load events beyond the expected number are ignored, so the all-loaded event is not
        // raised a second time for the same round.
        if (m_CharacterLoadCount <= 0)
            return;
        m_CharacterLoadCount--;
        if (m_CharacterLoadCount == 0)
            m_FinishedAllLoads?.Raise();
    }
}
