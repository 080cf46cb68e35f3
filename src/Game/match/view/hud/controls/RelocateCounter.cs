using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.PlayerControl;

/// <summary>The relocation button's count ("x2"), or the injured mark that blocks it.</summary>
public class RelocateCounter : SceneComponent
{
    public Count m_Count;
    public Text m_TextField;
    public SceneObject m_InjuredText;
    public BoolEvent m_PlayerInjured;

    [NonSerialized] private Button? m_RelocateButton;
    [NonSerialized] private Action? m_OnInjured;

    private bool injured => m_PlayerInjured != null && m_PlayerInjured.value;

    private int count => m_Count != null ? m_Count.count : 0;

    protected override void Awake()
    {
        m_RelocateButton = GetComponent<Button>();
        m_PlayerInjured?.Register(onInjured);
    }

    protected override void OnDestroy() => m_PlayerInjured?.Unregister(onInjured);

    protected override void OnEnable() => OnUpdate();

    /// <summary>The count and the button again, for a count that changed while the button was shown.</summary>
    public void OnUpdate()
    {
        UpdateInteractable();
        if (m_TextField != null)
            m_TextField.text = CountText.Of(count);
    }

    private void OnInjured()
    {
        bool isInjured = injured;
        if (m_InjuredText != null)
            m_InjuredText.SetActive(isInjured);
        if (m_TextField != null)
            m_TextField.sceneObject.SetActive(!isInjured);
        // the injury also decides whether the button can be pressed, so it follows at once
        UpdateInteractable();
    }

    private void UpdateInteractable()
    {
        if (m_RelocateButton != null)
            m_RelocateButton.interactable = !injured && count > 0;
    }

    private Action onInjured => m_OnInjured ??= OnInjured;
}

/// <summary>"x" and a count, the few small counts kept so a redraw writes the same text.</summary>
internal static class CountText
{
    private static readonly string[] s_Small = Enumerable.Range(0, 100).Select(i => "x" + i.ToString(CultureInfo.CurrentCulture)).ToArray();

    public static string Of(int count) => count >= 0 && count < s_Small.Length ? s_Small[count] : "x" + count.ToString(CultureInfo.CurrentCulture);
}
