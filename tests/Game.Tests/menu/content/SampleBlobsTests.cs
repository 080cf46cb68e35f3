/*
 * Checks the tutorial progress stored with the sample player by serializing three finished
 * tutorials and comparing the bytes with the decoded blob.
 */
using Fennick.Backend;
using Fennick.Location;
using Fennick.Tutorial;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Content;

/// <summary>The blobs seed-sample stores beside the sample document read as what the game itself writes.</summary>
public sealed class SampleBlobsTests
{
    [Fact]
    public void TheSamplePlayersTutorialProgressReadsAsEveryTutorialFinished()
    {
        var blobs = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "sample-blobs.json")));
        // The comparison is byte for byte, so a change in how ObjectGraph writes this state also
        // fails the test; the failure message then carries the newly expected Base64 text.
        var expected = ObjectGraph.ToBytes(new TutorialStates.State
        {
            states = new[] { TrainingBattlesProgress.k_Finished, TrainingBattlesProgress.k_Finished, TrainingBattlesProgress.k_Finished },
        });

        var stored = Convert.FromBase64String(blobs.Value<string>(TutorialStates.l_BlobkKey) ?? "");

        Assert.True(expected.AsSpan().SequenceEqual(stored), $"the sample's \"{TutorialStates.l_BlobkKey}\" is not the finished tutorials: {Convert.ToBase64String(expected)}");
    }
}
