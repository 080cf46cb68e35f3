/*
 * Checks a delayed listener that keeps a separate countdown for every raise, so overlapping raises
 * each get a response. The test plays a list of raise times against the host clock, records when
 * responses arrive and compares them pairwise with the expected times.
 */
using Engine;
using SOEvents;
using SOEvents.UI;

namespace Game.Tests.Events.Listeners;

public class DelayedListenerTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly HeadlessHost m_Host = new(Frame);

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// In the second row all three raises happen before the first response at 2 s, so three
    /// countdowns are pending together.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 0f, 1f }, new[] { 2f, 3f })]
    [InlineData(2f, new[] { 0f, 0.5f, 1.5f }, new[] { 2f, 2.5f, 3.5f })]
    [InlineData(1f, new[] { 0f, 0f }, new[] { 1f, 1f })]
    public void EveryRaiseGivesItsOwnResponseOneDelayLater(float delay, float[] raiseTimes, float[] expected)
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var owner = new SceneObject("delayed");
        owner.SetActive(false);
        var listener = owner.AddComponent<SOEventDelayedListener>();
        listener.Set("m_Event", channel).Set("m_RaiseOnEnable", false).Set("m_ResponseDelayInSeconds", delay);
        var responses = new List<float>();
        listener.Get<ResponseList>("m_Response").AddListener(() => responses.Add(Time.time));
        owner.SetActive(true);

        float start = Time.time;
        int next = 0;
        while (Time.time - start < 5f)
        {
            // An inner loop, not a single check, lets equal times such as { 0, 0 } raise twice
            // within one frame.
            while (next < raiseTimes.Length && Time.time - start >= raiseTimes[next] - 1e-4f)
            {
                channel.Raise();
                next++;
            }
            m_Host.Step();
        }

        Assert.Equal(expected.Length, responses.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(responses[i] - start, expected[i] - 1e-3f, expected[i] + Frame + 1e-3f);
    }
}
