/*
 * Loads a crest's icon into the Image on the same object and writes the crest id to the shared
 * selection event when Set is called. SetItem may run before or after Awake: m_Woken tells
 * AssignAndLoad which case it is, and Awake loads whatever reference is held by then.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>One selectable crest of a crest picker: shows its icon and, when pressed, makes its crest the selected one.</summary>
public class CrestSetter : SceneComponent
{
    public StringEvent? m_SelectedCrestId;
    public string? m_CrestId;
    public AssetReferenceValue? m_IconReference;

    [NonSerialized]
    private Image? m_Icon;
    [NonSerialized]
    private bool m_Woken;
    [NonSerialized]
    private Action<ContentHandle<Sprite>>? m_OnIcon;

    protected override void Awake()
    {
        m_Woken = true;
        m_Icon = GetComponent<Image>();
        m_OnIcon ??= OnIconChange;
        m_IconReference?.LoadAsset(m_OnIcon);
    }

    public void SetItem(AssetReferenceValue? icon, string id)
    {
        m_CrestId = id;
        m_OnIcon ??= OnIconChange;
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, icon, m_OnIcon, m_Woken);
    }

    public void Set()
    {
        if (m_SelectedCrestId != null)
            m_SelectedCrestId.value = m_CrestId!;
    }

    public void OnIconChange(ContentHandle<Sprite> handle)
    {
        // A load without a sprite, or one that ends before Awake has found the Image, changes
        // nothing.
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }

    protected override void OnDestroy()
    {
        if (m_OnIcon != null)
            m_IconReference?.Release(m_OnIcon);
    }
}
