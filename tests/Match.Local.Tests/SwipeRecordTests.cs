/*
 * Checks the server's per-player record of aiming swipes by sending real client messages and
 * reading the running totals back through SwipesOf.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>The server keeps what each person's client sent of the aiming swipe.</summary>
public class SwipeRecordTests
{
    internal static Offset<InputData> Swipe(FlatBufferBuilder builder, float x, float y)
    {
        // The vector is written before StartInputData because FlatBuffers does not allow another
        // object to be built while a table is open.
        var delta = Utils.ToFloatArray(builder, new System.Numerics.Vector3(x, y, 0f));
        InputData.StartInputData(builder);
        InputData.AddDeltaSwipe(builder, delta);
        InputData.AddAction(builder, ActionType.None);
        return InputData.EndInputData(builder);
    }

    [Fact]
    public void TheSwipeDeltasASeatSendsAreSummedAndNonNumbersLeftOut()
    {
        var (server, client, _, sink) = MatchServerTests.Join(new MatchServerOptions { MatchSize = 2 });
        using (server)
        using (client)
        using (sink)
        {
            Assert.NotNull(MatchServerTests.Next(client, d => d.Handshake != null));
            // A name with no seat reads as null, not as a zero total.
            Assert.Null(server.SwipesOf("nobody"));
            Assert.True(client.Send(MatchServerTests.ClientMessage((b, list) =>
            {
                list.Add(Swipe(b, 3f, 4f));
                // One NaN component drops the whole input: its y of 1 must not reach the sum
                // either.
                list.Add(Swipe(b, float.NaN, 1f));
                list.Add(Swipe(b, 1f, -2f));
                list.Add(MatchServerTests.Input(b, ActionType.None));
            })));
            // The message arrives asynchronously, so the test polls for up to ten seconds until
            // two inputs are counted.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (server.SwipesOf("player-1") is not { Inputs: 2 } && DateTime.UtcNow < deadline)
                client.WaitForEvent(TimeSpan.FromMilliseconds(20));
            // 3 + 1 = 4 and 4 - 2 = 2, from two counted inputs out of the four sent.
            Assert.Equal((4f, 2f, 2), server.SwipesOf("player-1"));
        }
    }
}
