using System.Globalization;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The offer's time left as "h:mm:ss" (with days in front past one day). The channel is raised every frame; the
/// text is made again only when the shown second changes.
/// </summary>
public class SpecialOfferTimeLeft : SceneComponent
{
    [SerializeField] private LongEvent? m_OfferLeftTime;
    [SerializeField] private Text? m_Text;

    private Action? m_OnLeft;
    private long m_ShownSecond = -1;

    /// <summary>Texts made so far (tests and the benchmark).</summary>
    public int formats { get; private set; }

    protected override void OnEnable()
    {
        m_OfferLeftTime?.Register(m_OnLeft ??= OnLeft);
        OnLeft();
    }

    protected override void OnDisable()
    {
        if (m_OnLeft != null)
            m_OfferLeftTime?.Unregister(m_OnLeft);
    }

    private void OnLeft()
    {
        long left = m_OfferLeftTime?.value ?? 0;
        // the second being counted is shown, so 0.3 s left reads as 0:00:01
        long second = left <= 0 ? 0 : left / 1000 + (left % 1000 == 0 ? 0 : 1);
        if (second == m_ShownSecond || m_Text == null)
            return;
        m_ShownSecond = second;
        formats++;
        m_Text.text = Format(second);
    }

    public static string Format(long seconds)
    {
        long days = seconds / 86_400;
        long rest = seconds % 86_400;
        long hours = rest / 3_600;
        long minutes = rest % 3_600 / 60;
        long secs = rest % 60;
        return days > 0
            ? string.Format(CultureInfo.CurrentCulture, "{0}d {1:00}:{2:00}:{3:00}", days, hours, minutes, secs)
            : string.Format(CultureInfo.CurrentCulture, "{0}:{1:00}:{2:00}", hours, minutes, secs);
    }
}
