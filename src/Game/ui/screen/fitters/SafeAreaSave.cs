/*
 * Converts Screen.safeArea into anchor fractions on the first request and serves the getters from
 * the cached fields. m_AnchorsCalculated guards the cache; OnLoaded resets it, and a direct
 * CalculateAnchors call refreshes the values.
 */
using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>The device safe area as anchor fractions of the screen, computed once and shared by every fitter.</summary>
public class SafeAreaSave : ConfigAsset
{
    public Vector2 m_AnchorMin;
    public Vector2 m_AnchorMax;
    public Vector2 m_SafeAreaSize;

    [NonSerialized]
    private bool m_AnchorsCalculated;

    /// <summary>
    /// Makes the next getter recalculate, whatever values the public anchor fields hold after
    /// loading.
    /// </summary>
    protected override void OnLoaded() => m_AnchorsCalculated = false;

    public void CalculateAnchors()
    {
        var area = Screen.safeArea;
        var screen = new Vector2(Screen.width, Screen.height);
        // A 1000 x 2000 screen with a safe area at (0, 100) sized 1000 x 1800 gives min (0, 0.05)
        // and max (1, 0.95).
        m_AnchorMin = area.position / screen;
        m_AnchorMax = (area.position + area.size) / screen;
        m_SafeAreaSize = area.size;
        m_AnchorsCalculated = true;
    }

    public Vector2 GetSafeAreaAnchorMin()
    {
        EnsureCalculated();
        return m_AnchorMin;
    }

    public Vector2 GetSafeAreaAnchorMax()
    {
        EnsureCalculated();
        return m_AnchorMax;
    }

    public Vector2 GetSafeAreaAnchorMinScreen()
    {
        EnsureCalculated();
        // Back to pixels with the present screen size: (0, 0.05) on 1000 x 2000 gives (0, 100).
        return m_AnchorMin * new Vector2(Screen.width, Screen.height);
    }

    public Vector2 GetSafeAreaSize()
    {
        EnsureCalculated();
        return m_SafeAreaSize;
    }

    private void EnsureCalculated()
    {
        if (!m_AnchorsCalculated)
            CalculateAnchors();
    }
}
