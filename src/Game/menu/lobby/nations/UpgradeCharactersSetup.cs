/*
 * Keeps the upgrade screen's nation buttons in step with the unlocked list and the animation
 * prefix. Awake remembers each button's own sprite, subscribes to both channels and starts loading
 * the locked sprite. UpdateButtons returns early until that load has ended, whether it succeeded
 * or failed. Later changes run the same full pass over the buttons, so a pass has to give the
 * right look from whatever state the last one left. OnDestroy ends the subscriptions and releases
 * the load handle.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The upgrade screen's nation buttons: the unlocked nations in unlock order with their own look and preview, the
/// locked ones behind them with the locked look and not selectable.
/// </summary>
public class UpgradeCharactersSetup : SceneComponent
{
    [Serializable]
    public class NationButton
    {
        public SceneObject? m_Button;
        public TabType? m_Nation;
        public StringEvent? m_CharacterPreview;
        [NonSerialized] public Sprite? m_Sprite;
    }

    [SerializeField] private SOEvent? m_UnlockedNationsChanged;
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private NationButton[] m_NationButtons = System.Array.Empty<NationButton>();
    [SerializeField] private AssetReference<Sprite>? m_LockedSpriteReference;
    [SerializeField] private StringEvent? m_AdvancedAnimationPrefix;

    [NonSerialized] private Sprite? m_LockedSprite;
    [NonSerialized] private ContentHandle<Sprite> m_Handle;
    [NonSerialized] private bool m_Loaded;
    [NonSerialized] private Action? m_OnChange;

    protected override void Awake()
    {
        // Taken before a pass can put the locked sprite on the image; UpdateButtons restores the
        // button from this copy once its nation is unlocked.
        foreach (var button in m_NationButtons)
            button.m_Sprite = button.m_Button?.GetComponent<Image>()?.sprite;
        // Kept in a field so that OnDestroy hands Unregister the same delegate that was registered
        // here.
        m_OnChange ??= UpdateButtons;
        m_UnlockedNationsChanged?.Register(m_OnChange);
        m_AdvancedAnimationPrefix?.Register(m_OnChange);
        // Without a usable reference there is no load to wait for, so the first pass runs now and
        // locked buttons keep the sprite they have.
        if (m_LockedSpriteReference == null || !m_LockedSpriteReference.RuntimeKeyIsValid())
        {
            m_Loaded = true;
            UpdateButtons();
            return;
        }
        m_Handle = ContentKeys.LoadAssetAsync<Sprite>(m_LockedSpriteReference.key);
        if (m_Handle.IsValid())
            m_Handle.Completed += OnLockedSprite;
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
        {
            m_UnlockedNationsChanged?.Unregister(m_OnChange);
            m_AdvancedAnimationPrefix?.Unregister(m_OnChange);
        }
        if (m_Handle.IsValid())
            ContentKeys.Release(m_Handle);
    }

    private void OnLockedSprite(ContentHandle<Sprite> handle)
    {
        if (handle.Status != ContentStatus.Succeeded)
        {
            Log.Warning($"{nameof(UpgradeCharactersSetup)}::{nameof(OnLockedSprite)} the locked sprite did not load; the buttons wait for the next change");
            // Lets later passes run without the locked sprite: a locked button then only becomes
            // unselectable and moves to the end.
            m_Loaded = true;
            return;
        }
        m_LockedSprite = handle.Result;
        m_Loaded = true;
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        if (!m_Loaded || m_UnlockedNations == null)
            return;
        string prefix = m_AdvancedAnimationPrefix?.value ?? string.Empty;
        foreach (var button in m_NationButtons)
        {
            if (button.m_Button == null || button.m_Nation == null)
                continue;
            // The position in the unlocked list is also the button's place on screen; a negative
            // result means the nation is locked.
            int k = m_UnlockedNations.IndexOf(button.m_Nation.name);
            var image = button.m_Button.GetComponent<Image>();
            var selector = button.m_Button.GetComponent<Selector>();
            if (k >= 0)
            {
                // With buttons A, C, B and the unlocked list B, A: A moves to 1, locked C goes
                // last, B moves to 0, and the row reads B, A, C.
                button.m_Button.transform.SetSiblingIndex(k);
                button.m_CharacterPreview?.SetValue(prefix + button.m_Nation.name);
                selector?.ToggleSelectability(true);
                if (image != null)
                    image.sprite = button.m_Sprite;
            }
            else
            {
                selector?.ToggleSelectability(false);
                if (image != null && m_LockedSprite != null)
                    image.sprite = m_LockedSprite;
                button.m_Button.transform.SetAsLastSibling();
            }
        }
    }
}
