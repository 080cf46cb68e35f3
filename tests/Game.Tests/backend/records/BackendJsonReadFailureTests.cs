/*
 * Checks what BackendJson does with broken, empty and good text for a PlayerDocument.
 * TryDeserialize answers false, gives a null document and logs one error, while Deserialize lets
 * the exception out. Tests that look at the log open a LogCapture before the call and read it
 * afterwards. The last test uses the same capture on Reward.AppliedReward.
 */
using Engine;
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Game.Tests.Backend.Records;

public class BackendJsonReadFailureTests
{
    [Theory]
    [InlineData("{\"gold\":")]
    [InlineData("{\"gold\":5}}")]
    [InlineData("{\"gold\":5} {\"gold\":6}")]
    [InlineData("{\"gold\":\"many\"}")]
    [InlineData("{\"rank\":[1,2]}")]
    [InlineData("{\"weapons\":{\"w\":{\"pst\":\"x\"}}}")]
    [InlineData("[1,2,3]")]
    [InlineData("not json")]
    public void BadDocumentIsLoggedAndReportedAsFailure(string json)
    {
        using LogCapture capture = Log.Capture();

        // The last two arguments become the "VarnexManager::OnDataUpdate" prefix of the logged
        // message.
        bool read = BackendJson.TryDeserialize(json, out PlayerDocument? doc, "VarnexManager", "OnDataUpdate");

        Assert.False(read);
        Assert.Null(doc);
        // Single fails on a second error as well as on none, so one bad read must log exactly
        // once.
        LogLine line = Assert.Single(capture.Errors);
        Assert.StartsWith("VarnexManager::OnDataUpdate cannot read PlayerDocument", line.message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("null")]
    public void EmptyDocumentIsAFailure(string? json)
    {
        using LogCapture capture = Log.Capture();

        Assert.False(BackendJson.TryDeserialize(json, out PlayerDocument? doc));
        Assert.Null(doc);
        // With no caller names given, the message carries BackendJson's own class and method
        // instead.
        Assert.Contains("BackendJson::TryDeserialize", Assert.Single(capture.Errors).message);
    }

    [Fact]
    public void GoodDocumentReadsWithoutLogging()
    {
        using LogCapture capture = Log.Capture();

        Assert.True(BackendJson.TryDeserialize("{\"gold\":5}", out PlayerDocument? doc));
        Assert.Equal(5, doc.gold);
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void ThrowingReadKeepsItsExceptionAndReadsJsonNullAsNone()
    {
        Assert.ThrowsAny<JsonException>(() => BackendJson.Deserialize<PlayerDocument>("{\"gold\":"));
        // The text null is a valid read here and gives null, though TryDeserialize counts the same
        // text as a failure.
        Assert.Null(BackendJson.Deserialize<PlayerDocument>("null"));
    }

    [Fact]
    public void UnhandledCurrencyOnlyLogs()
    {
        using LogCapture capture = Log.Capture();
        var applied = new Reward.AppliedReward();

        applied.AddReward(ECurrencyType.Xp, 10);
        applied.AddReward(ECurrencyType.Recon, 4);

        Assert.Null(applied.gold);
        Assert.Null(applied.diamond);
        Assert.Null(applied.traitPoint);
        Assert.Null(applied.talentLvl);
        Assert.Null(applied.pmp);
        Assert.Null(applied.smen);
        // Two rewards go in but one line comes out: Xp is reported, while Recon fills none of
        // these fields and logs nothing.
        LogLine line = Assert.Single(capture.Lines);
        Assert.Equal("Reward::AddReward received currency is not handled by client:Xp count:10", line.message);
    }
}
