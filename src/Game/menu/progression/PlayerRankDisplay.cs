/*
 * Follows a rank record channel and republishes two of its values, looked up by configurable keys,
 * as a name and an icon. A new record swaps the held phrase and asset reference; their callbacks
 * then write the output channels. A null record changes nothing, so the last name and icon stay
 * published.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>Publishes a rank record's name (in the current language) and its loaded icon.</summary>
public class PlayerRankDisplay : SceneComponent
{
    [SerializeField] private EnumLinkedContainerEvent? m_RankData;
    [SerializeField] private SpriteEvent? m_RankIcon;
    [SerializeField] private StringEvent? m_RankName;
    [SerializeField] private EnumValue m_NameEnum = new();
    [SerializeField] private EnumValue m_IconEnum = new();

    private AssetReferenceValue? m_SpriteValue;
    private PhraseId? m_NamePhrase;

    protected override void Awake()
    {
        m_RankData?.Register(OnRankDataChange);
        // Handles a record published before this component registered.
        OnRankDataChange();
    }

    protected override void OnDestroy()
    {
        m_RankData?.Unregister(OnRankDataChange);
        // Uses the same callback as the load, and the phrase below is dropped likewise, so neither
        // calls into a destroyed component.
        m_SpriteValue?.Release<Sprite>(OnSpriteLoaded);
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, OnLanguageChange);
    }

    private void OnRankDataChange()
    {
        if (m_RankData?.value is not { } record)
            return;
        AssetReferenceValue.AssignAndLoad<Sprite>(ref m_SpriteValue, record.Get(m_IconEnum) as AssetReferenceValue, OnSpriteLoaded, true);
        var phrase = (record.Get(m_NameEnum) as PhraseIdValue)?.value;
        PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, OnLanguageChange, true, true);
    }

    private void OnLanguageChange()
    {
        if (m_RankName != null)
            m_RankName.value = m_NamePhrase?.phrase ?? "";
    }

    private void OnSpriteLoaded(ContentHandle<Sprite> handle)
    {
        // A load without a result keeps the previous icon in the channel.
        if (handle.Result != null && m_RankIcon != null)
            m_RankIcon.value = handle.Result;
    }
}
