/*
 * Fills a bot role's texts, icon and rank icon from a meta object and keeps the phrases and icon
 * reference in fields. SetVisual may run before or after Awake: before it, the values are only
 * stored and Awake registers and loads them; afterwards SetVisual does so itself. OnDestroy undoes
 * both through the same callbacks.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>A bot role's name, description, icon and rank icon; the texts follow language changes.</summary>
public class BotRoleItemMetaVisuals : BaseItemMetaVisuals
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Name = new();
        public EnumValue m_Description = new();
        public EnumValue m_Icon = new();
        public EnumValue m_Rank = new();
    }

    [SerializeField] private Text? m_ItemName;
    [SerializeField] private Text? m_Description;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private MetaSpriteContainerIndexDisplay? m_RankIcon;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private MetaObject? m_ActiveObj;
    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private PhraseId? m_DescriptionPhrase;
    [NonSerialized] private AssetReferenceValue? m_IconReference;
    [NonSerialized] private bool m_AwakeReceived;
    /// <summary>
    /// Each callback is created on first use and kept, so Unregister and Release receive the same
    /// delegate that was handed over earlier.
    /// </summary>
    [NonSerialized] private Action? m_WriteName;
    [NonSerialized] private Action? m_WriteDescription;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    private Action writeName => m_WriteName ??= () => Write(m_ItemName, m_NamePhrase);
    private Action writeDescription => m_WriteDescription ??= () => Write(m_Description, m_DescriptionPhrase);
    private Action<ContentHandle<Sprite>> onIcon => m_OnIcon ??= OnIconLoaded;

    protected override void Awake()
    {
        // The fields are still null if SetVisual has not run yet; in that case only the flag below
        // matters, and the next SetVisual registers directly.
        m_NamePhrase?.Register(writeName, true);
        m_DescriptionPhrase?.Register(writeDescription, true);
        m_IconReference?.LoadAsset(onIcon);
        m_AwakeReceived = true;
    }

    protected override void OnDestroy()
    {
        m_NamePhrase?.Unregister(writeName);
        m_DescriptionPhrase?.Unregister(writeDescription);
        m_IconReference?.Release(onIcon);
    }

    public override void SetVisual(MetaObject meta)
    {
        if (ReferenceEquals(meta, m_ActiveObj))
            return;
        // Remembered before the reads, so a meta object with a missing value is logged once and
        // not retried when passed again.
        m_ActiveObj = meta;
        const string owner = nameof(BotRoleItemMetaVisuals);
        try
        {
            // All four values are read before the first is applied. If the rank is missing, for
            // example, the name, description and icon of the previous role all stay, rather than a
            // mix of two roles.
            var name = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_Enums.m_Name, owner, "name");
            var description = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_Enums.m_Description, owner, "description");
            var icon = Value.ReadValue(meta, m_Enums.m_Icon, owner, "icon");
            int rank = Value.ReadValue<IntValue, int>(meta, m_Enums.m_Rank, owner, "rank");
            // The flag is false until Awake, which keeps phrases and icon from being registered or
            // loaded too early.
            PhraseId.AssignAndRegister(ref m_NamePhrase, name, writeName, m_AwakeReceived, m_AwakeReceived);
            PhraseId.AssignAndRegister(ref m_DescriptionPhrase, description, writeDescription, m_AwakeReceived, m_AwakeReceived);
            AssetReferenceValue.AssignAndLoad(ref m_IconReference, icon, onIcon, m_AwakeReceived);
            m_RankIcon?.SetIndex(rank);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"BotRoleItemMetaVisuals::SetVisual {meta.name}: {e.Message}", this);
        }
    }

    private static void Write(Text? text, PhraseId? phrase)
    {
        if (text != null && phrase != null)
            text.text = phrase.phrase;
    }

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        // A load that yields no sprite leaves the current picture in place.
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
