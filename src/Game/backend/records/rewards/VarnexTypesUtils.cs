namespace Fennick.VarnexData;

public static class VarnexTypesUtils
{
    /// <summary>The nation of a backend nation name, compared exactly; any other text gives USA (0).</summary>
    public static ENationType NationStringToType(string? name)
    {
        switch (name)
        {
            case "USA": return ENationType.USA;
            case "USSR": return ENationType.USSR;
            case "Germany": return ENationType.Germany;
            case "Britain": return ENationType.Britain;
            default: return 0;
        }
    }
}
