/*
 * Start registers the listener, loads the stored state into the channel and then calls the handler
 * itself, so one of the two responses runs even when loading changed nothing. Later changes of the
 * channel take the same path and are stored at once.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Keeps the "uses a custom control layout" flag in its channel and in the stored "custom_layout".</summary>
public class CustomControlsDisplay : SceneComponent
{
    public const string k_StoredKey = "custom_layout";

    [SerializeField] private BoolEvent? m_UsesCustomLayout;
    [SerializeField] private ResponseList m_TrueEvent = new();
    [SerializeField] private ResponseList m_FalseEvent = new();

    protected override void Start()
    {
        m_UsesCustomLayout?.Register(OnValueChanged);
        LoadState();
        OnValueChanged();
    }

    protected override void OnDestroy() => m_UsesCustomLayout?.Unregister(OnValueChanged);

    public void LoadState()
    {
        // Any non-empty text counts as true; a null or empty one leaves the channel as it is
        // instead of setting it to false.
        if (!string.IsNullOrEmpty(StoredSettings.GetString(k_StoredKey)) && m_UsesCustomLayout != null)
            m_UsesCustomLayout.value = true;
    }

    public void OnValueChanged()
    {
        if (m_UsesCustomLayout != null && m_UsesCustomLayout.value)
        {
            m_TrueEvent.Invoke();
            StoredSettings.SetString(k_StoredKey, bool.TrueString);
        }
        else
        {
            m_FalseEvent.Invoke();
            StoredSettings.SetString(k_StoredKey, "");
        }
    }
}
