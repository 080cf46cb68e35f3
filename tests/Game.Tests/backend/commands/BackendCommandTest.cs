using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Game.Tests.Backend.Library;
using Newtonsoft.Json;
using SOEvents;

namespace Game.Tests.Backend.Commands;

/// <summary>
/// The command classes over the fake library, with the shared assets of the command base and an empty dispatcher
/// queue; <see cref="Answer"/> pumps the library (the worker's job) and then drains the dispatcher (the main frame's).
/// </summary>
public abstract class BackendCommandTest : FakeLibraryTest
{
    protected readonly IntEvent ErrorCode = ConfigAsset.Create<IntEvent>("ErrorCode");
    protected readonly SOEvent ResetPopups = ConfigAsset.Create<SOEvent>("ResetPopups");
    protected readonly BoolEvent Waiting = ConfigAsset.Create<BoolEvent>("Waiting");
    protected readonly BoolEvent ShowRollbackPopup = ConfigAsset.Create<BoolEvent>("ShowRollbackPopup");
    protected readonly BoolEvent WaitingForRollback = ConfigAsset.Create<BoolEvent>("WaitingForRollback");
    protected readonly Fennick.Configs.AchievementTrackingData Tracking = ConfigAsset.Create<Fennick.Configs.AchievementTrackingData>("Tracking");
    protected readonly List<(Fennick.VarnexData.EAchievementEvent, long)> Tracked = new();
    protected readonly List<int> ErrorCodes = new();
    protected int ResetPopupRaises;

    protected BackendCommandTest()
    {
        Async.ClearForTests();
        VarnexBase.ResetForTests();
        VarnexBase.SetSharedAssets(Tracking, ErrorCode, ResetPopups, Waiting);
        VarnexRollback.Setup(ShowRollbackPopup, WaitingForRollback);
        ErrorCode.value = 0;
        ErrorCode.Register(() => ErrorCodes.Add(ErrorCode.value));
        ResetPopups.Register(() => ResetPopupRaises++);
        Tracking.Register(e => Tracked.Add((e, Tracking.Read(e))));
    }

    protected void Answer()
    {
        Pump();
        Async.InvokeActions();
    }

    protected int Sent(string name) => Fake.Sends.Count(s => s.Name == name);

    protected IEnumerable<string> ErrorLines => BackendErrors.Select(l => l.message);

    /// <summary>A delta as the backend's contract writes it: one line, nulls left out.</summary>
    protected static string Compact(object value)
        => JsonConvert.SerializeObject(value, new JsonSerializerSettings
        {
            ContractResolver = new BackendContractResolver(),
            NullValueHandling = NullValueHandling.Ignore,
            Formatting = Formatting.None,
        });

    /// <summary>An answer with one count of the achievement event the commands track.</summary>
    protected static string WithTracking(string answer) => answer == "{}" ? "{\"achvs\":{\"8\":1}}" : answer.Insert(answer.Length - 1, ",\"achvs\":{\"8\":1}");

    /// <summary>The expected wire text of an economy command, kept beside the tests.</summary>
    protected static string Golden(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "economy", name + ".json")).TrimEnd();

    public override void Dispose()
    {
        VarnexBase.ResetForTests();
        Async.ClearForTests();
        base.Dispose();
    }

}
