/*
 * Runs the offer command of the command line on the data directory of a running library and checks
 * both sides: the offer notifications that reach native callbacks, and whether the event's shop
 * sells. Listen registers one callback for three kinds of change, and the callback appends a line
 * for each to a static list. The command and the library meet only in the directory, so a pump has
 * to follow before a change shows.
 */
using System.Runtime.InteropServices;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// A live event started or taken away from the command line reaches a running library at its next pump, and the event's
/// shop sells for its currency only while it runs.
/// </summary>
public unsafe class OfferCliTests
{
    /// <summary>
    /// Static, because an UnmanagedCallersOnly callback has no instance to write to. It outlives a
    /// test, so it is cleared before use.
    /// </summary>
    private static readonly List<string> s_offers = new();

    /// <summary>
    /// The id is the number given at registration in Listen and tells the kinds of change apart.
    /// The end time is cut from milliseconds to whole minutes.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnOffer(ulong id, nint item, int cached)
    {
        var what = id switch { 1 => "created", 2 => "updated", _ => "removed" };
        var code = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Offer_GetCode"))(item);
        var state = ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Offer_GetState"))(item);
        var end = (long)((delegate* unmanaged<nint, ulong>)LocalExports.GetExport("Varnex_Offer_GetEndTimeStamp"))(item);
        s_offers.Add($"{what} {code} {state} {end / 60_000}");
    }

    private static void Listen()
    {
        var offers = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_FactoryDataModule_GetFactory"))(Harness.BuiltIn("Varnex_Manager_GetOfferModule"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Create_Register"))(offers, 1, &OnOffer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Update_Register"))(offers, 2, &OnOffer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)LocalExports.GetExport("Varnex_Factory_Remove_Register"))(offers, 3, &OnOffer, 0);
    }

    /// <summary>
    /// Runs the command inside this process and captures both writers, so its exit code and
    /// messages can be checked without starting a program.
    /// </summary>
    private static (int Code, string Output, string Errors) Cli(Harness harness, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Varnex.Local.Cli.Program.Run([.. args, "--data", harness.Directory], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static uint? Buy() => OwnershipCommandTests.Run("purchaseliveop", "{\"liveop\": 2, \"type\": 2, \"id\": \"usa_armor_03\"}").Code;

    [Fact]
    public void AnEventStartedFromTheCommandLineRunsForItsMinutesSellsForItsCurrencyAndEndsWhenTakenAway()
    {
        s_offers.Clear();
        using var harness = new Harness();
        Listen();
        harness.Start();
        Harness.Pump(0);
        StoredDocument.Edit(harness, "{\"smen\": 500}");
        // The 500 smen would cover the price, so the refusal comes from the event not running.
        Assert.Equal(1005u, Buy());
        // Notifications from the start are dropped, so the single entry expected below can come
        // only from the command.
        s_offers.Clear();

        long minutes = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 60_000 + 60;
        var (code, output, errors) = Cli(harness, "offer", "--type", "2", "--minutes", "60");
        Assert.True(code == 0, errors);
        Assert.Contains("the live event 2 (christmas) runs until", output, StringComparison.Ordinal);
        Harness.Pump();
        // the seeded Christmas offer is the one that changes: the game sees no second offer of the event
        var started = Assert.Single(s_offers);
        Assert.StartsWith("updated 2 1 ", started, StringComparison.Ordinal);
        // The expected end was taken before the command read the clock, and both are cut to
        // minutes, so one minute either way is allowed.
        Assert.InRange(long.Parse(started.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture), minutes - 1, minutes + 1);
        Assert.Null(Buy());
        Assert.Equal(200, StoredDocument.Read(harness).Value<long>("smen"));

        Assert.Equal(0, Cli(harness, "offer", "--type", "2", "--remove").Code);
        Harness.Pump();
        Assert.StartsWith("removed 2 1", s_offers[^1], StringComparison.Ordinal);
        Assert.Equal(1005u, OwnershipCommandTests.Run("purchaseliveop", "{\"liveop\": 2, \"type\": 2, \"id\": \"usa_armor_03\"}").Code);
        // The command runs twice, once for its code and once for its message; with the offer gone,
        // both runs fail alike. Code 1 marks a well-formed request that found nothing, unlike the
        // 2 of bad usage.
        Assert.Equal((1, "no offer of the live event 2 to remove"), (Cli(harness, "offer", "--type", "2", "--remove").Code,
            Cli(harness, "offer", "--type", "2", "--remove").Errors.Trim()));
    }

    /// <summary>
    /// In row order: neither minutes nor removal, both at once, type 0, negative minutes, and no
    /// type.
    /// </summary>
    [Theory]
    [InlineData("offer", "--type", "1")]
    [InlineData("offer", "--type", "1", "--minutes", "5", "--remove")]
    [InlineData("offer", "--type", "0", "--minutes", "5")]
    [InlineData("offer", "--type", "1", "--minutes", "-5")]
    [InlineData("offer", "--minutes", "5")]
    public void AnOfferWithoutOneOfMinutesOrRemovalOrWithAnOutOfRangeNumberIsBadUsage(params string[] args)
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var (code, _, errors) = Cli(harness, args);
        Assert.Equal(2, code);
        Assert.NotEmpty(errors);
    }
}
