/*
 * Applies the selection data handed to SetSelectionData to the static pieces of a character: which
 * of them are active, how opaque they are and whether the slot can be touched. The bot-role icon
 * depends on two sources, that data and the selected-role channel, so both paths end in
 * UpdateBotRoleIcon. The channel is heard only while the component is enabled, and OnEnable
 * redraws the icon to catch a role that changed in between.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>The parts of a lobby character that do not tween: main icon, name and flag, bot-role icon, selection bar and touch area.</summary>
public class CharacterUnanimatedVisuals : SceneComponent
{
    [SerializeField] private IntEvent? m_SelectedBotRole;
    [SerializeField] private SceneObject? m_MainIcon;
    [SerializeField] private SceneObject? m_NameAndFlag;
    [SerializeField] private SceneObject? m_BotRoleIcon;
    [SerializeField] private Image? m_SelectionBar;
    [SerializeField] private LongPressButton? m_InputArea;

    [NonSerialized] private CharacterSelectionSettings.SelectionData? m_Data;
    [NonSerialized] private Action? m_UpdateBotRole;

    /// <summary>
    /// Kept in a field so that Unregister receives the same delegate that Register was given.
    /// </summary>
    private Action updateBotRole => m_UpdateBotRole ??= UpdateBotRoleIcon;

    public Image? selectionBar => m_SelectionBar;

    public LongPressButton? inputArea => m_InputArea;

    protected override void Awake() => m_BotRoleIcon?.SetActive(false);

    protected override void OnEnable()
    {
        m_SelectedBotRole?.Register(updateBotRole);
        UpdateBotRoleIcon();
    }

    protected override void OnDisable() => m_SelectedBotRole?.Unregister(updateBotRole);

    public void SetInputArea(LongPressButton? inputArea) => m_InputArea = inputArea;

    public void SetSelectionData(CharacterSelectionSettings.SelectionData data)
    {
        if (data == null)
            return;
        m_Data = data;
        m_MainIcon?.SetActive(data.m_SelectionIconEnabled);
        m_NameAndFlag?.SetActive(data.m_NameAndFlagEnabled);
        UpdateBotRoleIcon();
        // The alpha reaches the bot-role icon only when the name and flag carry a CanvasGroup. A
        // CanvasGroup on the icon is preferred; without one the alpha goes into its Image colour
        // and the RGB stays.
        if (m_NameAndFlag?.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = data.m_Alpha;
            if (m_BotRoleIcon?.GetComponent<CanvasGroup>() is { } iconGroup)
                iconGroup.alpha = data.m_Alpha;
            else if (m_BotRoleIcon?.GetComponent<Image>() is { } icon)
                icon.color = new Color(icon.color.r, icon.color.g, icon.color.b, data.m_Alpha);
        }
        if (m_InputArea != null)
        {
            // the Main character is not touched again: its touch area goes
            m_InputArea.sceneObject.SetActive(!data.m_SelectionIconEnabled);
            m_InputArea.ResetFillProgress();
        }
    }

    private void UpdateBotRoleIcon()
    {
        if (m_BotRoleIcon == null || m_Data == null)
            return;
        // A negative role, such as -1, hides the icon even when the data enables it; role 0 shows
        // it.
        m_BotRoleIcon.SetActive(m_Data.m_BotRoleIconEnabled && m_SelectedBotRole != null && m_SelectedBotRole.value >= 0);
    }
}
