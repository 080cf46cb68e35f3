namespace Engine;

/// <summary>The drawing quality the host honours: the grade (0 lowest) and how many screen refreshes a frame waits for.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    private static int s_level = names.Length - 1;
    private static int s_vSyncCount;

    /// <summary>0 draws as soon as a frame is ready; 1 to 4 wait for that many refreshes.</summary>
    public static int vSyncCount
    {
        get => s_vSyncCount;
        set => s_vSyncCount = Math.Clamp(value, 0, 4);
    }

    public static int GetQualityLevel() => s_level;

    public static void SetQualityLevel(int index)
    {
        if (index < 0 || index >= names.Length)
        {
            Log.Error($"QualitySettings.SetQualityLevel: {index} is not a grade (0 to {names.Length - 1})");
            return;
        }
        s_level = index;
    }

    internal static void Reset()
    {
        s_level = names.Length - 1;
        s_vSyncCount = 0;
    }
}
