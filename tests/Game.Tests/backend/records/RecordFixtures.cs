/*
 * Locates and reads record fixtures under the test base directory, whatever the working directory.
 */
namespace Game.Tests.Backend.Records;

internal static class RecordFixtures
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", "records", name);

    public static string Read(string name) => File.ReadAllText(Path(name));
}
