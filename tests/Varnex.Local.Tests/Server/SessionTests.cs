/*
 * Follows a session from sign-in through commands to what is stored. A test makes a Harness,
 * starts it and pumps; Send returns an id, and after a later pump the outcome lies under that id
 * in Harness.Answers or Harness.Failures, while documents sent are added to Harness.Documents.
 * Those collections are static and describe the library of this process. What the database holds
 * is checked through RunCli, which runs the executable as a second process on the same directory,
 * or through LocalExports.Restart followed by another start.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>Start, the first document, named commands and their stored changes, through the C entry points.</summary>
public unsafe class SessionTests
{
    [Fact]
    public void StartDeliversTheStartTheIdentifierAndTheSeedDocumentWithTheSessionFlag()
    {
        using var harness = new Harness();
        harness.Start();
        // Starting queues the sign-in but reports nothing; events come out in the pump.
        Assert.Empty(Harness.Events);

        Harness.Pump(0);

        // The order is part of the check: the start, then the identifier, then the document.
        Assert.Equal(new[] { "start", $"identifier 0 {Harness.PlayerId}", "document+session" }, Harness.Events);
        // Needed because the comparison above uses PlayerId on both sides and would also pass with
        // an empty one.
        Assert.NotEqual("", Harness.PlayerId);
        var document = Harness.LastDocument();
        Assert.Equal(2500, document.Value<long>("gold"));
        Assert.Equal("USA", document["nations"]!["unlockOrder"]![0]!.Value<string>());
        Assert.True(document.Value<long>("frid") >= 100_000_000);
    }

    /// <summary>
    /// Asks the library anew at each use; a null text is turned into an empty one, so both compare
    /// alike.
    /// </summary>
    private static string Nick => Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Settings_GetNick"))(Harness.Settings)) ?? "";

    [Fact]
    public void TheNicknameStoredWithTheAccountIsWhatTheLibraryHoldsAfterTheNextSignIn()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        Assert.Equal("", Nick);
        Harness.SetText("Varnex_Settings_SetNick", "Marksman");
        // This pump carries the new nickname to the account; the restart below would otherwise
        // find nothing stored.
        Harness.Pump();

        // a new process over the same folder, whose game has not chosen a nickname yet
        LocalExports.Restart(harness.Options);
        harness.Start();
        // Still empty after the start alone: the stored nickname arrives with the sign-in, in the
        // pump that follows.
        Assert.Equal("", Nick);
        Harness.Pump(0);
        Assert.Equal("Marksman", Nick);
    }

    [Fact]
    public void SetLocationAnswersWithItsChangeStoresItAndASecondProcessSeesIt()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        var id = Harness.Send("setlocation", "{\n  \"loc\": \"Farmland\"\n}");
        Harness.Pump();

        // The answer holds just the changed part, in compact form whatever the spacing of the
        // payload, while the document sent along is complete.
        Assert.Equal("{\"mtchStp\":{\"loc\":\"Farmland\"}}", Harness.Answers[id]);
        Assert.Equal("Farmland", Harness.LastDocument()["mtchStp"]!["loc"]!.Value<string>());
        // The session flag goes with the first document of a sign-in, not with one that follows a
        // command.
        Assert.False(Harness.LastSessionFlag);

        // Read by a separate process, so the change must already be in the database and not merely
        // in this process's memory.
        var dump = RunCli(harness.Directory, "dump", "--account", Harness.PlayerId);
        Assert.Equal(0, dump.Code);
        Assert.Equal("Farmland", JObject.Parse(dump.Output)["mtchStp"]!["loc"]!.Value<string>());
    }

    [Fact]
    public void AnotherStartOverTheSameDataDirectoryFindsTheSameAccountAndItsChanges()
    {
        using var first = new Harness();
        first.Start();
        Harness.Pump(0);
        // Kept in a local, because Harness.PlayerId is filled again by the second start.
        var player = Harness.PlayerId;
        var id = Harness.Send("setcharacters", "{\"chars\": [1, 0, 2]}");
        Harness.Pump();
        Assert.True(Harness.Answers.ContainsKey(id));

        LocalExports.Restart(first.Options);
        Harness.Reset();
        first.Start();
        Harness.Pump(0);

        Assert.Equal(player, Harness.PlayerId);
        // The seed has 1, 2, 2 here, so a freshly made account could not pass for the stored one.
        Assert.Equal(new[] { 1, 0, 2 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());
    }

    /// <summary>
    /// Rows are command, payload and expected failure code. 1022 is a name that cannot be sent,
    /// including "reset", which exists as a built-in command with a handle of its own. 7 is text
    /// that is not one JSON value, trailing words included. 1001 is JSON of the wrong shape or
    /// range: the tests here send one to three characters numbered 0 to 2 with success, while 3,
    /// four entries or none are refused. 1005 is a well-formed name that is not accepted.
    /// </summary>
    public static TheoryData<string, string?, uint> Refusals => new()
    {
        { "nosuchcommand", "{}", 1022 },
        { "reset", "{}", 1022 },
        { "setlocation", "{ not json", 7 },
        { "setlocation", "{\"loc\": \"Farmland\"} trailing", 7 },
        { "setlocation", "[1, 2]", 1001 },
        { "setlocation", "{\"loc\": 5}", 1001 },
        { "setlocation", "{\"loc\": \"Harbour\"}", 1005 },
        { "setlocation", "{\"loc\": \"Atlantis\"}", 1005 },
        { "setcharacters", "{\"chars\": [1, 3]}", 1001 },
        { "setcharacters", "{\"chars\": [1, 1, 1, 1]}", 1001 },
        { "setcharacters", "{\"chars\": []}", 1001 },
        { "selectNation", "{\"nation\": \"Narnia\"}", 1005 },
        { "startmatchmaking", "{\"mode\": 9, \"match\": 0, \"map\": \"Farmland\", \"empty\": false}", 1001 },
        { "startmatchmaking", "{\"mode\": 0, \"match\": 0, \"map\": null, \"empty\": false}", 1001 },
    };

    /// <summary>
    /// Each row gets a harness of its own, so a trace left by one refusal cannot hide in the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACommandThatBreaksItsRulesFailsWithItsCodeAndChangesNothing(string name, string? payload, uint code)
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var before = Harness.Documents.Count;

        var id = Harness.Send(name, payload);
        Harness.Pump();

        Assert.Equal(code, Harness.Failures[id]);
        Assert.False(Harness.Answers.ContainsKey(id));
        // A refused command sends no document either, not even an unchanged one.
        Assert.Equal(before, Harness.Documents.Count);
        // Neither the running backend nor the stored document keeps a trace of the refused command.
        Harness.Send("rollback", null);
        // Rollback makes the backend send its document again; without it LastDocument would still
        // be the one from the sign-in.
        Harness.Pump();
        // The values compared from here on are the seed's. A payload applied in part, such as the
        // 1 of [1, 3], would show up as a difference.
        Assert.Equal(new[] { 1, 2, 2 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());
        Assert.Equal("Farmland", Harness.LastDocument()["mtchStp"]!["loc"]!.Value<string>());
        Assert.Equal(2, Harness.LastDocument()["nations"]!["unlocks"]!["USA"]!.Value<int>("pst"));
        var dump = RunCli(harness.Directory, "dump", "--account", Harness.PlayerId);
        Assert.Equal("Farmland", JObject.Parse(dump.Output)["mtchStp"]!["loc"]!.Value<string>());
        Assert.Equal(new[] { 1, 2, 2 }, JObject.Parse(dump.Output)["mtchStp"]!["chars"]!.Values<int>());
    }

    [Fact]
    public void AWrongSecretKeyTurnsEveryCommandInto4007AndDeliversNoDocument()
    {
        using var harness = new Harness();
        harness.Start(key: "not-the-key");
        Harness.Pump(0);

        var id = Harness.Send("getbonuses", null);
        Harness.Pump();

        // The refusal is reported per command, under the id of the command.
        Assert.Equal(4007u, Harness.Failures[id]);
        Assert.Empty(Harness.Documents);
        // The start event comes even with a wrong key, so it is no sign that the sign-in
        // succeeded.
        Assert.Contains("start", Harness.Events);
        // Neither the expected key nor the one tried may appear in the log.
        Assert.DoesNotContain(Harness.Lines, l => l.Contains(harness.Key) || l.Contains("not-the-key"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n")]
    public void AKeyFileWithoutAKeyLetsNoKeyIn(string contents)
    {
        using var harness = new Harness();
        // Written before the start, so that the backend finds a key file with no usable key in it.
        File.WriteAllText(Path.Combine(harness.Directory, "backend.key"), contents);
        harness.Start(key: "placeholder");
        Harness.SetText("Varnex_Settings_SetSecretKey", "");
        Harness.Pump(0);

        var id = Harness.Send("getbonuses", null);
        Harness.Pump();

        // The same code as for a wrong key: a missing key shuts commands out instead of turning
        // the check off.
        Assert.Equal(4007u, Harness.Failures[id]);
        Assert.Empty(Harness.Documents);
    }

    [Fact]
    public void BeforeAStartCommandsFailAsUnableToConnect()
    {
        using var harness = new Harness();
        var id = Harness.Send("getbonuses", null);
        // Even without a start the failure is delivered by a pump, not by Send itself.
        Harness.Pump();
        Assert.Equal(10u, Harness.Failures[id]);
    }

    [Fact]
    public void SelectNationExchangesTheStartingNationOnlyWhileItIsTheOnlyOne()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        var id = Harness.Send("selectNation", "{\"nation\": \"Germany\"}");
        Harness.Pump();

        // The whole list is answered, with Germany in place of USA rather than after it.
        Assert.Equal("{\"nations\":{\"unlockOrder\":[\"Germany\"],\"unlocks\":{\"Germany\":{\"pst\":2}}}}", Harness.Answers[id]);
        var nations = Harness.LastDocument()["nations"]!;
        Assert.Equal(new[] { "Germany" }, nations["unlockOrder"]!.Values<string>());
        Assert.Null(nations["unlocks"]!["USA"]);
        // The answer speaks of nations alone, but the document must also have an equipped entry
        // for the new nation.
        Assert.NotNull(Harness.LastDocument()["equipped"]!["Germany"]);
    }

    [Fact]
    public void RollbackAndRefreshResendTheStoredDocumentAndResetGoesBackToTheSeed()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        // Makes the stored document differ from the seed, so that rollback and reset lead to
        // different results below.
        Harness.Send("setcharacters", "{\"chars\": [1]}");
        Harness.Pump();
        var frid = Harness.LastDocument().Value<long>("frid");
        var count = Harness.Documents.Count;

        var rollback = Harness.Send("rollback", null);
        Harness.Pump();
        // An empty change, since rollback alters nothing; the document still goes out once more.
        Assert.Equal("{}", Harness.Answers[rollback]);
        Assert.Equal(count + 1, Harness.Documents.Count);
        // Rollback returns to the last stored state, which includes the earlier command, not to
        // the seed.
        Assert.Equal(new[] { 1 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());

        var reset = Harness.BuiltIn("Varnex_Manager_GetResetCommand");
        // Sent through its handle because the name "reset" is refused. The number 77 is picked by
        // the test and becomes the key under which the answer is found.
        Harness.Register(reset, 77);
        ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_BaseCommand_Send"))(reset, 1);
        Harness.Pump();

        Assert.True(Harness.Answers.ContainsKey(77));
        Assert.Equal(new[] { 1, 2, 2 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());
        // Reset puts the characters back but leaves frid as it was, so the account keeps its
        // number.
        Assert.Equal(frid, Harness.LastDocument().Value<long>("frid"));
    }

    [Fact]
    public void TheMisreportSwitchMakesTheAnswerDifferFromTheChangeMade()
    {
        using var harness = new Harness(options: new BackendOptions { MisreportChanges = true });
        harness.Start();
        Harness.Pump(0);

        var id = Harness.Send("setlocation", "{\"loc\": \"Farmland\"}");
        Harness.Pump();

        // The switch touches the answer and not the account: the answer claims 1 gold while the
        // document keeps 2500, so a caller comparing the two sees them disagree.
        Assert.Equal(1, JObject.Parse(Harness.Answers[id]).Value<long>("gold"));
        Assert.Equal(2500, Harness.LastDocument().Value<long>("gold"));
    }

    [Fact]
    public void DeactivationNeedsTheTokenOfItsRequestAndThenDeletesTheAccount()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var deactivate = Harness.BuiltIn("Varnex_Manager_GetDeactivateCommand");
        // Request and verification both report under 5, so each result has to be read before the
        // next call replaces it.
        Harness.Register(deactivate, 5);
        var request = (delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_Commands_Deactivate_RequestDeactivation_SendWith");
        var verify = (delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith");

        request(deactivate, 1);
        Harness.Pump();
        var token = JObject.Parse(Harness.Answers[5]).Value<string>("token")!;
        var wrong = Harness.Text("0123");
        verify(deactivate, wrong, 1);
        // The native text lives for the call alone and is freed before the pump that brings the
        // result.
        NativeMemoryFree(wrong);
        Harness.Pump();
        Assert.Equal(1005u, Harness.Failures[5]);
        // A wrong token leaves the account listed; the first request is still open and its token
        // is used next.
        Assert.Contains(Harness.PlayerId, RunCli(harness.Directory, "accounts").Output);

        var right = Harness.Text(token);
        verify(deactivate, right, 1);
        NativeMemoryFree(right);
        Harness.Pump();

        // Replaces the answer that carried the token. Failures[5] still holds the earlier refusal,
        // so success is judged by the answer.
        Assert.Equal("{}", Harness.Answers[5]);
        Assert.DoesNotContain(Harness.PlayerId, RunCli(harness.Directory, "accounts").Output);
    }

    [Fact]
    public void ADeactivationTokenUsedAfterItsExpiryIsRefusedAndTheAccountKept()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var deactivate = Harness.BuiltIn("Varnex_Manager_GetDeactivateCommand");
        Harness.Register(deactivate, 6);
        ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_Commands_Deactivate_RequestDeactivation_SendWith"))(deactivate, 1);
        Harness.Pump();
        // The token is issued before the clock moves. Moving the clock first would shift the
        // expiry as well, and the token would still be valid.
        var token = Harness.Text(JObject.Parse(Harness.Answers[6]).Value<string>("token")!);

        // The token lives ten minutes; the backend clock moves on eleven.
        Varnex.Abi.Exports.Library.Backend.Clock.SkewMillis += 11 * 60_000;
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith"))(deactivate, token, 1);
        NativeMemoryFree(token);
        Harness.Pump();

        // The same code as for a wrong token, so a caller cannot tell the two apart by it.
        Assert.Equal(1005u, Harness.Failures[6]);
        Assert.Contains(Harness.PlayerId, RunCli(harness.Directory, "accounts").Output);
    }

    /// <summary>
    /// Releases text made by Harness.Text, which is unmanaged memory that the garbage collector
    /// does not reclaim.
    /// </summary>
    private static unsafe void NativeMemoryFree(byte* text) => System.Runtime.InteropServices.NativeMemory.Free(text);

    [Fact]
    public void AChangeMadeByAnotherProcessIsWhatTheRunningBackendAnswersWithNext()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        // Gives the running backend a state other than the seed, which it would repeat if it
        // answered from memory.
        Harness.Send("setcharacters", "{\"chars\": [0]}");
        Harness.Pump();

        Assert.Equal(0, RunCli(harness.Directory, "reset", "--account", Harness.PlayerId).Code);
        Harness.Send("rollback", null);
        Harness.Pump();

        // The seed's characters prove that the backend took up the reset made by the other process
        // before it answered.
        Assert.Equal(new[] { 1, 2, 2 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());
    }

    [Fact]
    public void TheCommandLineResetsAnAccountAndShiftsTheClock()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        Harness.Send("setcharacters", "{\"chars\": [0]}");
        Harness.Pump();
        // The later commands need the identifier of this first run.
        var player = Harness.PlayerId;

        Assert.Equal(0, RunCli(harness.Directory, "reset", "--account", player).Code);
        // 3,600,000 milliseconds are one hour.
        Assert.Equal(0, RunCli(harness.Directory, "set-skew", "3600000").Code);
        // Exit code 2 is for a missing --account, 1 for an account that does not exist.
        Assert.Equal(2, RunCli(harness.Directory, "dump").Code);
        Assert.Equal(1, RunCli(harness.Directory, "dump", "--account", "nobody").Code);

        LocalExports.Restart(harness.Options);
        harness.Start();
        Harness.Pump(0);
        Assert.Equal(new[] { 1, 2, 2 }, Harness.LastDocument()["mtchStp"]!["chars"]!.Values<int>());
        var utils = Harness.BuiltIn("Varnex_Object_GetUtils");
        var helper = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Utils_GetHelper"))(utils);
        var now = ((delegate* unmanaged<nint, int, ulong>)LocalExports.GetExport("Varnex_UtilsHelper_GetCurrentTimeStampInMillis"))(helper, 0);
        // The difference should be 3,600,000; the 100,000 on either side allow for the time that
        // passes between the two clock readings.
        Assert.InRange((long)now - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 3_500_000, 3_700_000);
    }

    /// <summary>The library's own executable, in a process of its own.</summary>
    internal static (int Code, string Output) RunCli(string directory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run through dotnet from the test's own output directory, so the library's assembly has
        // to be there.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnex.Local.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(directory);
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child with more output than the pipe holds would block
        // on writing, and waiting first would never finish.
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended. The minute starts counting after
        // both streams have closed.
        Assert.True(process.WaitForExit(60_000));
        return (process.ExitCode, output);
    }
}
