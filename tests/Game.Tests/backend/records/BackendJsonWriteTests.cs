/*
 * Holds BackendJson.Serialize to golden files kept with the test fixtures. GoldenCases pairs a
 * file name with a record, and the theory serializes the record and compares text and bytes with
 * that file. A last test sends a MatchSetup through Serialize and Deserialize to show that written
 * text can be read again.
 */
using Fennick.Backend;
using Fennick.Configs.Items;
using Fennick.VarnexData;

namespace Game.Tests.Backend.Records;

public class BackendJsonWriteTests
{
    /// <summary>
    /// Two records may share a file: GoldenEmpty and a MatchSetup with nothing set both expect
    /// empty-record.json, so unset members must leave no trace in the text.
    /// </summary>
    public static TheoryData<string, object> GoldenCases()
    {
        var reward = new RewardData { gold = 5 };
        reward.AddItemReward(EItemType.nations, "USSR", EPurchaseState.Purchased);
        return new TheoryData<string, object>
        {
            {
                "request-record.json",
                new GoldenRequest
                {
                    name = "abc", present = 42, flag = true, ratio = 1.5f,
                    currency = ECurrencyType.Diamond, nation = ENationType.Germany,
                    setup = new MatchSetup { chars = [1, 0] }, empty = [], ids = ["p-1"],
                    byNumber = new() { [12] = "x" }, byCurrency = new() { [ECurrencyType.Recon] = 3 },
                    inner = new GoldenInner { level = 2 },
                }
            },
            { "empty-record.json", new GoldenEmpty() },
            { "single-id-array.json", new[] { "p-1" } },
            { "member-order.json", new GoldenOrderDerived() },
            { "reward-data.json", reward },
            { "match-setup-loc-only.json", new MatchSetup { loc = "l" } },
            { "match-setup-full.json", new MatchSetup { chars = [1, 2, 0], loc = "loc_forest" } },
            { "empty-record.json", new MatchSetup() },
            { "room-list-request.json", new RoomListRequest { player = "p-1001" } },
            { "room-list-request-null.json", new RoomListRequest() },
        };
    }

    [Theory]
    [MemberData(nameof(GoldenCases))]
    public void WritesTheGoldenTextByteForByte(string golden, object record)
    {
        byte[] expected = File.ReadAllBytes(RecordFixtures.Path(Path.Combine("golden", golden)));

        byte[] written = System.Text.Encoding.UTF8.GetBytes(BackendJson.Serialize(record));

        // Golden files must keep bare \n line ends; a checkout that turned them into \r\n fails
        // here with a plain cause.
        Assert.DoesNotContain((byte)'\r', expected);
        // Compared as text first, so that a mismatch is readable. The byte comparison after it
        // catches what decoding hides, such as invalid bytes that all decode to U+FFFD.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(written));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void WrittenRecordReadsBack()
    {
        var setup = new MatchSetup { chars = [1, 2], loc = "loc_snow" };

        MatchSetup back = BackendJson.Deserialize<MatchSetup>(BackendJson.Serialize(setup))!;

        Assert.Equal(setup.chars, back.chars);
        Assert.Equal(setup.loc, back.loc);
    }
}
