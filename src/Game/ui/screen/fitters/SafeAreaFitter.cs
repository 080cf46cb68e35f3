/*
 * Copies the anchors held by the shared SafeAreaSave into this rectangle once, in Awake, and
 * signals the result through m_SafeAreaInitialized.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Anchors its rectangle to the device safe area when created.</summary>
public class SafeAreaFitter : SceneComponent
{
    public SafeAreaSave m_SafeAreaSave;
    public SOEvents.BoolEvent? m_SafeAreaInitialized;

    protected override void Awake()
    {
        // Cleared first, so the flag stays false when the check below fails.
        if (m_SafeAreaInitialized is not null)
            m_SafeAreaInitialized.value = false;
        if (m_SafeAreaSave is null || transform is not RectTransform rect)
        {
            Log.Error($"SafeAreaFitter::Awake {name} needs a safe-area asset and a UI rectangle", this);
            return;
        }
        rect.anchorMin = m_SafeAreaSave.GetSafeAreaAnchorMin();
        rect.anchorMax = m_SafeAreaSave.GetSafeAreaAnchorMax();
        // Set after both anchors, so code that waits for true finds the rectangle fitted.
        if (m_SafeAreaInitialized is not null)
            m_SafeAreaInitialized.value = true;
    }
}
