namespace Engine;

/// <summary>
/// A component's record of the rectangles it drives and which of their properties: each rectangle then names its driver
/// (<see cref="RectTransform.drivenByObject"/>, <see cref="RectTransform.drivenProperties"/>) until the record is cleared.
/// It only records; the values are still set by the driver's own code.
/// </summary>
public struct DrivenRectTransformTracker
{
    private List<(RectTransform rect, EngineObject driver)>? m_Driven;

    public void Add(EngineObject driver, RectTransform rectTransform, DrivenTransformProperties drivenProperties)
    {
        if (driver is null || rectTransform is null || !rectTransform)
        {
            Log.Error($"DrivenRectTransformTracker.Add: a driver and a rectangle are needed (driver {driver?.name ?? "none"}, rectangle {rectTransform?.name ?? "none"})");
            return;
        }
        m_Driven ??= new List<(RectTransform, EngineObject)>();
        if (!m_Driven.Contains((rectTransform, driver)))
        {
            m_Driven.Add((rectTransform, driver));
        }
        // a rectangle driven by someone else passes to this driver, as the last one to claim it sets it
        if (!ReferenceEquals(rectTransform.drivenByObject, driver))
        {
            rectTransform.drivenProperties = DrivenTransformProperties.None;
        }
        rectTransform.drivenByObject = driver;
        rectTransform.drivenProperties |= drivenProperties;
    }

    /// <summary>Releases every rectangle this record drives, except those another driver has claimed since.</summary>
    public void Clear()
    {
        if (m_Driven is null)
        {
            return;
        }
        foreach (var (rt, driver) in m_Driven)
        {
            if (ReferenceEquals(rt.drivenByObject, driver))
            {
                rt.drivenByObject = null;
                rt.drivenProperties = DrivenTransformProperties.None;
            }
        }
        m_Driven.Clear();
    }
}
