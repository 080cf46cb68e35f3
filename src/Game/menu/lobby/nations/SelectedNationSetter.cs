/*
 * SetNation reads the nation name at this slot's position in the unlocked list, finds the matching
 * asset and stores it with its enum index. ApplyCurrentNation then publishes that stored nation,
 * but only while the slot's state is Main. Awake, the unlocked-nations event and received player
 * data lead to SetNation, while a state change goes straight to ApplyCurrentNation, so a slot that
 * becomes Main publishes what it already holds.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Which nation a lobby slot holds, and the current-nation channels while the slot is Main.</summary>
public class SelectedNationSetter : SceneComponent
{
    [SerializeField] private int m_SlotIndex;
    [SerializeField] private CustomConfigAssetEvent? m_CurrentNation;
    [SerializeField] private IntEvent? m_CurrentNationIndex;
    [SerializeField] private StringEvent? m_CurrentNationName;
    [SerializeField] private SOEvent? m_UnlockedNationsChanged;
    [SerializeField] private CharacterSelectionStateEvent? m_StateEvent;
    [SerializeField] private CharacterSelectionState? m_Main;
    [SerializeField] private EnumType? m_ENation;
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private Fennick.Configs.DataTypes.Events.ToggleEvent? m_PlayerDataReceived;
    [SerializeField] private TabType?[] m_Nations = System.Array.Empty<TabType?>();

    [NonSerialized] private string? m_LoadedNation;
    [NonSerialized] private CustomConfigAsset? m_NationReference;
    [NonSerialized] private int m_NationSelectionIndex;
    [NonSerialized] private Action? m_OnNations;
    [NonSerialized] private Action? m_OnState;

    protected override void Awake()
    {
        m_PlayerDataReceived?.RegisterListener(OnPlayerData);
        m_UnlockedNationsChanged?.Register(m_OnNations ??= SetNation);
        m_StateEvent?.Register(m_OnState ??= ApplyCurrentNation);
        SetNation();
    }

    protected override void OnDestroy()
    {
        m_PlayerDataReceived?.UnregisterListener(OnPlayerData);
        if (m_OnNations != null)
            m_UnlockedNationsChanged?.Unregister(m_OnNations);
        if (m_OnState != null)
            m_StateEvent?.Unregister(m_OnState);
    }

    private void OnPlayerData(bool received)
    {
        if (received)
            SetNation();
    }

    public void SetNation()
    {
        // A slot beyond the unlocked nations, such as slot 2 with two unlocked, has no nation yet
        // and waits for a later event.
        if (m_UnlockedNations == null || m_SlotIndex >= m_UnlockedNations.length)
            return;
        string nation = m_UnlockedNations[m_SlotIndex];
        // The same nation again publishes nothing; without this, each player data event would make
        // listeners handle the current nation anew.
        if (m_LoadedNation != null && string.Equals(m_LoadedNation, nation, StringComparison.Ordinal))
            return;
        foreach (var asset in m_Nations)
        {
            // Names must match exactly, including case. If no asset matches, the stored nation
            // stays and is what gets published below.
            if (asset != null && string.Equals(asset.name, nation, StringComparison.Ordinal))
            {
                m_LoadedNation = asset.name;
                m_NationReference = asset;
                // Becomes -1 when no enum type is assigned, and that value is published as the
                // index.
                m_NationSelectionIndex = m_ENation?.IndexOf(asset.name, true) ?? -1;
            }
        }
        ApplyCurrentNation();
    }

    private void ApplyCurrentNation()
    {
        // Compared by reference, so the slot must hold the same state object as m_Main; a slot
        // without a resolved nation stays silent.
        if (m_StateEvent == null || !ReferenceEquals(m_StateEvent.value, m_Main) || m_NationReference == null)
            return;
        // The index goes out before the nation asset and the name after it, so a listener of the
        // asset can read the new index but still finds the old name.
        m_CurrentNationIndex?.SetValue(m_NationSelectionIndex);
        if (m_CurrentNation != null)
        {
            // listeners of the current nation hear it again even when it did not change
            if (ReferenceEquals(m_CurrentNation.value, m_NationReference))
                m_CurrentNation.value = null!;
            m_CurrentNation.value = m_NationReference;
        }
        m_CurrentNationName?.SetValue(m_NationReference.name);
    }
}
