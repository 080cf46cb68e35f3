/*
 * Follows a player's level and publishes the matching rank name and icon to two events. OnRank
 * looks the level up in the ranking data, then hands the entry's icon and name phrase to the asset
 * and phrase helpers, whose callbacks write the results. The callbacks are kept in fields because
 * OnDestroy must release with the same delegates that were registered.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>
/// The other player's rank name (in the current language) and icon, from the rank entry of his level. A level the
/// ranking data has no entry for changes neither.
/// </summary>
public class OtherPlayerRank : SceneComponent
{
    public IntEvent? m_Rank;
    public StringEvent? m_RankName;
    public SpriteEvent? m_RankIcon;
    public MetaObjectContainer? m_RankingData;
    public EnumValue m_NameEnum = new();
    public EnumValue m_IconEnum = new();

    [NonSerialized] private AssetReferenceValue? m_LoadedIcon;
    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private Action? m_OnRank;
    [NonSerialized] private Action? m_OnLanguage;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    protected override void Awake() => m_Rank?.Register(m_OnRank ??= OnRank);

    protected override void OnDestroy()
    {
        if (m_OnRank is not null)
            m_Rank?.Unregister(m_OnRank);
        if (m_OnIcon is not null)
            m_LoadedIcon?.Release(m_OnIcon);
        if (m_OnLanguage is not null)
            PhraseId.UnassignAndUnregister(ref m_NamePhrase, m_OnLanguage);
    }

    private void OnRank()
    {
        // A missing rank event gives -1, which the range check below rejects. With 10 entries,
        // levels 0 to 9 pass and 10 returns, keeping the previous name and icon.
        int level = m_Rank?.value ?? -1;
        if (m_RankingData is null || level < 0 || level >= m_RankingData.length || m_RankingData[level] is not { } entry)
            return;
        m_OnIcon ??= handle =>
        {
            if (handle.Result is { } sprite && m_RankIcon is not null)
                m_RankIcon.value = sprite;
        };
        AssetReferenceValue.AssignAndLoad(ref m_LoadedIcon, entry.Get(m_IconEnum) as AssetReferenceValue, m_OnIcon, true);
        PhraseId.AssignAndRegister(ref m_NamePhrase, (entry.Get(m_NameEnum) as PhraseIdValue)?.value, m_OnLanguage ??= OnLanguage, true, true);
    }

    private void OnLanguage()
    {
        // A missing phrase gives an empty name rather than leaving the previous rank's.
        if (m_RankName is not null)
            m_RankName.value = m_NamePhrase?.phrase ?? string.Empty;
    }
}
