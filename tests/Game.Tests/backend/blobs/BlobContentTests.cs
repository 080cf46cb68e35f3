/*
 * Pins down the byte format of blob content and how it is read back. SetBlob turns a value into
 * bytes and uploads them through the fake library, Uploaded returns the bytes of the latest
 * upload, and the Read methods decode the blob again. Checking both sides matters, since a writer
 * and reader that changed together would still agree with each other but not with content stored
 * before. The last test covers CreateBlob and its callback registration.
 */
using Fennick.Tutorial;
using Fennick.Backend;
using Game.Tests.Backend.Library;
using Fennick.TestFixtures.Backend;
using Varnex.Context;

namespace Game.Tests.Backend.Blobs;

/// <summary>Blob content through the fake library: exact bytes of each value kind and their reads.</summary>
public class BlobContentTests : FakeLibraryTest
{
    private static Blob NewBlob() => new("TutStates", true, false);

    /// <summary>
    /// Takes the last update because a test writes several values to one blob; argument 1 of the
    /// call is the content.
    /// </summary>
    private byte[] Uploaded() => (byte[])Fake.CallsTo("Varnex_Blob_Update").Last()[1]!;

    [Fact]
    public void EachValueKindIsUploadedAsItsExactBytesAndReadsBack()
    {
        var blob = NewBlob();

        VarnexUtils.Blobs.SetBlob(blob, 1);
        // Integers take four bytes with the lowest first, so 1 starts with 0x01.
        Assert.Equal(new byte[] { 0x01, 0x00, 0x00, 0x00 }, Uploaded());
        Assert.Equal(1, VarnexUtils.Blobs.ReadIntBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, "abc");
        // Strings are bare UTF-8 with no length or terminator, so "abc" is exactly three bytes.
        Assert.Equal(new byte[] { 0x61, 0x62, 0x63 }, Uploaded());
        Assert.Equal("abc", VarnexUtils.Blobs.ReadStringBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, -2);
        // In two's complement -2 is 0xFFFFFFFE, which puts FE first.
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, Uploaded());
        Assert.Equal(-2, VarnexUtils.Blobs.ReadIntBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, 1.5f);
        // 1.5f has the bit pattern 0x3FC00000, written lowest byte first.
        Assert.Equal(new byte[] { 0x00, 0x00, 0xC0, 0x3F }, Uploaded());
        Assert.Equal(1.5f, VarnexUtils.Blobs.ReadFloatBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, 0x0102030405060708L);
        Assert.Equal(new byte[] { 0x08, 0x07, 0x06, 0x05, 0x04, 0x03, 0x02, 0x01 }, Uploaded());
        Assert.Equal(0x0102030405060708L, VarnexUtils.Blobs.ReadLongBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, "Ünï ✓");
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("Ünï ✓"), Uploaded());
        Assert.Equal("Ünï ✓", VarnexUtils.Blobs.ReadStringBlob(blob));

        // the integer readers take the leading bytes of longer content
        VarnexUtils.Blobs.SetBlob(blob, 0x0102030405060708L);
        // The first four bytes are 08 07 06 05, which read lowest first give 0x05060708, the low
        // half of the long.
        Assert.Equal(0x05060708, VarnexUtils.Blobs.ReadIntBlob(blob));
    }

    [Fact]
    public void AnEmptyBlobReadsAsTheEmptyValueOfEachKind()
    {
        var blob = NewBlob();
        // An empty blob is not an error: objects and strings read as null, numbers as zero.
        // Content that is present but too short throws instead, as the next test shows.
        Assert.Null(VarnexUtils.Blobs.ReadObjectBlob(blob));
        Assert.Equal(0, VarnexUtils.Blobs.ReadIntBlob(blob));
        Assert.Null(VarnexUtils.Blobs.ReadStringBlob(blob));
        Assert.Equal(0f, VarnexUtils.Blobs.ReadFloatBlob(blob));
        Assert.Equal(0L, VarnexUtils.Blobs.ReadLongBlob(blob));

        VarnexUtils.Blobs.SetBlob(blob, (string?)null);
        // A null string is uploaded as no bytes at all, which is why it reads back as null.
        Assert.Empty(Uploaded());
        Assert.Null(VarnexUtils.Blobs.ReadStringBlob(blob));
    }

    [Fact]
    public void ContentShorterThanTheValueIsAnErrorToTheCaller()
    {
        var blob = NewBlob();
        // Writes raw bytes past SetBlob to get a length that no number has.
        blob.Update(new byte[] { 0x01, 0x02 });
        Assert.Contains("needs 4 bytes, the content has 2", Assert.Throws<InvalidDataException>(() => VarnexUtils.Blobs.ReadIntBlob(blob)).Message);
        Assert.Throws<InvalidDataException>(() => VarnexUtils.Blobs.ReadFloatBlob(blob));
        // The integer 7 fills four bytes, enough for ReadIntBlob but half of what a long needs.
        VarnexUtils.Blobs.SetBlob(blob, 7);
        Assert.Contains("needs 8 bytes", Assert.Throws<InvalidDataException>(() => VarnexUtils.Blobs.ReadLongBlob(blob)).Message);
        // The same four bytes are no object graph either, and the object reader must throw here
        // instead of returning null.
        Assert.Throws<InvalidDataException>(() => VarnexUtils.Blobs.ReadObjectBlob(blob));
    }

    [Fact]
    public void TheOwnersRecordsRoundTripAsObjectGraphs()
    {
        var blob = NewBlob();

        VarnexUtils.Blobs.SetBlob(blob, (object)new TutorialStates.State { states = new[] { 1, 0, 3 } });
        // The reader is given only the blob, and the same blob holds three different record types
        // in this test, so the type has to come from the content.
        Assert.Equal(new[] { 1, 0, 3 }, Assert.IsType<TutorialStates.State>(VarnexUtils.Blobs.ReadObjectBlob(blob)).states);

        // Covers an array of nested objects, text outside ASCII and a negative number.
        var rooms = new ReadPositions { m_Rooms = new[] { new ReadPosition { m_Room = "global", m_Position = 12 }, new ReadPosition { m_Room = "squad ✓", m_Position = -1 } } };
        VarnexUtils.Blobs.SetBlob(blob, (object)rooms);
        var read = Assert.IsType<ReadPositions>(VarnexUtils.Blobs.ReadObjectBlob(blob));
        Assert.Equal(new[] { ("global", 12), ("squad ✓", -1) }, read.m_Rooms.Select(r => (r.m_Room, r.m_Position)));

        // Both times are beyond the range of an int, so a reader or writer that narrowed them
        // would be caught.
        VarnexUtils.Blobs.SetBlob(blob, (object)new OfferTimestamps { m_Times = new OfferTimes { m_Start = 1_700_000_000_000, m_End = long.MaxValue } });
        var times = Assert.IsType<OfferTimestamps>(VarnexUtils.Blobs.ReadObjectBlob(blob)).m_Times;
        Assert.Equal((1_700_000_000_000L, long.MaxValue), (times.m_Start, times.m_End));
    }

    [Fact]
    public void CreateBlobAddsACompressedUncachedBlobAndRegistersUpdateFailureThenSuccess()
    {
        var settings = new Varnex.Object(0).GetSettings();
        var seen = new List<string>();

        var blob = VarnexUtils.Blobs.CreateBlob(settings, "OfferTimestamps", (_, _) => seen.Add("update"), (_, _) => seen.Add("success"), (_, _) => seen.Add("fail"));

        Assert.Equal(new object?[] { "OfferTimestamps", true, false }, Fake.CallsTo("Varnex_Blob_Blob").Single().Args);
        // The blob added to the settings must be the one returned, so the native handles are
        // compared.
        Assert.Equal(blob.GetRef(), Assert.IsType<FakeObject>(((List<object?>)Fake.Settings.Properties["Blobs"]!).Single()).Handle);
        var registrations = Fake.Calls.Where(c => c.EntryPoint.StartsWith("Varnex_Blob_On", StringComparison.Ordinal)).ToList();
        // The order matters here: failure is registered before success, although CreateBlob takes
        // the success callback before the failure one.
        Assert.Equal(new[] { "Varnex_Blob_OnDataUpdate_Register", "Varnex_Blob_OnFail_Register", "Varnex_Blob_OnSuccess_Register" }, registrations.Select(c => c.EntryPoint));
        Assert.All(registrations, c => Assert.Equal(false, c.Args[^1]));
        Assert.Equal("OfferTimestamps", blob.GetName());
    }
}
