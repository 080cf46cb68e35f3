namespace Fennick.TestFixtures;

internal static class FixturesInfo
{
    public const string Name = "Fixtures";
}
