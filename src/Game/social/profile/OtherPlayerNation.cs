using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>
/// The nation the other player's profile shows: the unlocked nation at the chosen position, as its number and its
/// nation asset. A player with fewer than two nations has nothing to choose between, so the view stays as it was.
/// </summary>
public class OtherPlayerNation : SceneComponent
{
    // The stored nation names, by nation number.
    private static readonly string[] s_NationNames = ["USA", "USSR", "Germany", "Britain"];

    public StringContainer? m_UnlockedNations;
    public CustomConfigAsset?[] m_Nations = System.Array.Empty<CustomConfigAsset?>();
    public CustomConfigAssetEvent? m_CurrentNation;
    public IntEvent? m_CurrentNationIndex;
    public IntEvent? m_CurrentNationTypeIndex;
    public BoolEvent? m_NationsAvailable;

    [NonSerialized] private Action? m_OnIndex;

    protected override void Start()
    {
        m_CurrentNationIndex?.Register(m_OnIndex ??= Apply);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (m_OnIndex is not null)
            m_CurrentNationIndex?.Unregister(m_OnIndex);
    }

    /// <summary>The nation number of a stored name; a name no nation has counts as the first nation.</summary>
    public static int NationNumber(string? name)
    {
        int number = System.Array.IndexOf(s_NationNames, name);
        return number < 0 ? 0 : number;
    }

    /// <summary>The panel's nation button: the next unlocked nation, round to the first.</summary>
    public void ShowNext()
    {
        if (m_CurrentNationIndex is null || m_UnlockedNations is not { length: >= 2 } unlocked)
            return;
        m_CurrentNationIndex.value = (System.Math.Max(m_CurrentNationIndex.value, 0) + 1) % unlocked.length;
    }

    public void Apply()
    {
        if (m_NationsAvailable is not null)
            m_NationsAvailable.value = false;
        if (m_UnlockedNations is not { length: >= 2 } unlocked)
            return;
        int position = m_CurrentNationIndex?.value ?? 0;
        string? name = position >= 0 && position < unlocked.length ? unlocked[position] : null;
        int number = NationNumber(name);
        if (m_CurrentNationTypeIndex is not null)
            m_CurrentNationTypeIndex.value = number;
        if (m_CurrentNation is not null && number < m_Nations.Length && m_Nations[number] is { } nation)
            m_CurrentNation.value = nation;
        if (m_NationsAvailable is not null)
            m_NationsAvailable.value = true;
    }
}
