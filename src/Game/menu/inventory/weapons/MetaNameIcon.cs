using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The name and icon a weapon's display data give a tile or a preview: the name phrase written now and on every
/// language change, the icon loaded into the image. Before its owner is created it only keeps what to show.
/// </summary>
internal sealed class MetaNameIcon
{
    private readonly Text? m_Name;
    private readonly Image? m_Icon;
    private readonly Action m_WriteName;
    private readonly Action<ContentHandle<Sprite>> m_OnSprite;
    private PhraseId? m_Phrase;
    private AssetReferenceValue? m_Sprite;
    private bool m_Created;

    public MetaNameIcon(Text? name, Image? icon)
    {
        m_Name = name;
        m_Icon = icon;
        m_WriteName = WriteName;
        m_OnSprite = OnSprite;
    }

    /// <summary>Reads the phrase and icon of the meta object; a missing value throws <see cref="InvalidOperationException"/>.</summary>
    public void Show(MetaObject meta, EnumValue nameEnum, EnumValue iconEnum, string owner)
    {
        var icon = Value.ReadValue(meta, iconEnum, owner, "icon");
        var phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, nameEnum, owner, "name");
        AssetReferenceValue.AssignAndLoad(ref m_Sprite, icon, m_OnSprite, m_Created);
        PhraseId.AssignAndRegister(ref m_Phrase, phrase, m_WriteName, m_Created, m_Created);
    }

    /// <summary>The owner was created: what was kept is shown from now on.</summary>
    public void Created()
    {
        m_Created = true;
        m_Phrase?.Register(m_WriteName, true);
        m_Sprite?.LoadAsset(m_OnSprite);
    }

    public void Release()
    {
        m_Sprite?.Release(m_OnSprite);
        m_Phrase?.Unregister(m_WriteName);
    }

    private void WriteName()
    {
        if (m_Name != null && m_Phrase != null)
            m_Name.text = m_Phrase.phrase;
    }

    private void OnSprite(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
