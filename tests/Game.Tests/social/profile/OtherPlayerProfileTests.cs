/*
 * Drives an OtherPlayerProfile over a fake backend library whose answers the tests hand out one by
 * one. The constructor wires the component to event channels. Writing another player's id to m_Get
 * then sends, unless throttled, a name lookup followed by a document request. Tests answer these
 * by their index in Fake.Sends and read the outcome from the channels and from m_Heard. The clock
 * and the social and get-player state are static, so the constructor sets them up afresh and
 * Dispose clears them for the next test.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.MainMenu;
using Fennick.TestFixtures.Backend;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Profile;

/// <summary>The other-player profile over the fake library: the throttle, the online and last-seen rule, squad and crest, stale and failed answers.</summary>
public sealed class OtherPlayerProfileTests : BackendCommandTest
{
    private const long Hour = 3_600_000;
    private const long Now = 1_800_000_000_000;

    /// <summary>
    /// Replaces two inputs of the profile: real time comes from now, so a test can pass thirty
    /// seconds without waiting, and the online decision comes from onlineFrom.
    /// </summary>
    private sealed class SteppedProfile : OtherPlayerProfile
    {
        public float now;
        /// <summary>
        /// Stamps at or after this time count as online; null makes every stamp offline. With Now -
        /// Hour, a stamp of Now is online.
        /// </summary>
        public long? onlineFrom;

        protected override float RealTime() => now;

        protected override bool IsOnline(long stamp) => onlineFrom is { } from && stamp >= from;
    }

    private readonly HeadlessHost m_Host = new();
    private readonly StringEvent m_Get = ConfigAsset.Create<StringEvent>("GetPlayerId");
    private readonly StringEvent m_Self = ConfigAsset.Create<StringEvent>("SelfId");
    private readonly BoolEvent m_Blocked = ConfigAsset.Create<BoolEvent>("Blocked");
    private readonly BoolEvent m_Online = ConfigAsset.Create<BoolEvent>("Online");
    private readonly BoolEvent m_LastSeen = ConfigAsset.Create<BoolEvent>("LastSeen");
    private readonly LongEvent m_LastSeenStamp = ConfigAsset.Create<LongEvent>("LastSeenStamp");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("OtherRank");
    private readonly StringEvent m_Name = ConfigAsset.Create<StringEvent>("OtherName");
    private readonly StringEvent m_SquadId = ConfigAsset.Create<StringEvent>("OtherSquadId");
    private readonly BoolEvent m_InSquad = ConfigAsset.Create<BoolEvent>("OtherInSquad");
    private readonly StringEvent m_SquadName = ConfigAsset.Create<StringEvent>("OtherSquadName");
    private readonly IntEvent m_Role = ConfigAsset.Create<IntEvent>("OtherRole");
    private readonly StringEvent m_CrestId = ConfigAsset.Create<StringEvent>("OtherCrestId");
    private readonly StringEvent m_CrestReference = ConfigAsset.Create<StringEvent>("OtherCrestReference");
    private readonly StringContainer m_TheirMutes = ConfigAsset.Create<StringContainer>("TheirMutes");
    private readonly BoolEvent m_SelfMuted = ConfigAsset.Create<BoolEvent>("SelfMuted");
    /// <summary>
    /// Holds "ready" and "self" in the order they fired, so a test can check how often one fired
    /// and that the other did not.
    /// </summary>
    private readonly List<string> m_Heard = new();
    private readonly SteppedProfile m_Profile;

    public OtherPlayerProfileTests()
    {
        // With the clock held at Now, a stamp age such as ten hours stays exact however long a
        // test takes.
        FixedClock.Install(Now);
        VarnexBase.ResetSocialForTests();
        VarnexGetPlayer.ResetGetPlayerForTests();
        var manager = NewManager();
        VarnexGetPlayer.Setup(manager.GetGetFriendsCommand());
        m_Self.value = "me";
        m_Profile = Add<SteppedProfile>(p =>
        {
            (p.m_GetPlayerId, p.m_SelfId, p.m_RequestPlayerBlockInput, p.m_Online, p.m_IsLastSeen, p.m_LastSeenDateTimeStamp) = (m_Get, m_Self, m_Blocked, m_Online, m_LastSeen, m_LastSeenStamp);
            (p.m_Rank, p.m_PlayerName, p.m_SquadId, p.m_IsInSquad, p.m_SquadName, p.m_SquadMemberRole) = (m_Rank, m_Name, m_SquadId, m_InSquad, m_SquadName, m_Role);
            (p.m_PlayerCrestId, p.m_PlayerCrestReference, p.m_MutedPlayers, p.m_PlayerSelfIsMuted) = (m_CrestId, m_CrestReference, m_TheirMutes, m_SelfMuted);
            // Crests() also fills s_CrestFields, so it has to run before the EnumValue below is
            // built from that field.
            p.m_AllCrests = Crests();
            p.m_CrestIconEnum = new EnumValue(s_CrestFields, 0);
            p.m_OnRequest.AddListener(() => m_Heard.Add("ready"));
            p.m_OnRequestSelfId.AddListener(() => m_Heard.Add("self"));
        });
    }

    public override void Dispose()
    {
        m_Host.Reset();
        VarnexBase.ResetSocialForTests();
        VarnexGetPlayer.ResetGetPlayerForTests();
        Fennick.Utils.Time.ClearClockSourceForTests();
        base.Dispose();
    }

    private static EnumType? s_CrestFields;

    // Two crests, each with its icon key as its one field.
    private static MetaObjectContainer Crests()
    {
        s_CrestFields = ConfigAsset.Create<EnumType>("TestCrestFields");
        s_CrestFields.m_EnumValues = ["Icon"];
        var container = ConfigAsset.Create<MetaObjectContainer>("TestCrests");
        // The order matters: the crest test expects an unknown crest id to fall back to 301, the
        // first entry.
        container.Initialize([Crest("301", s_CrestFields), Crest("302", s_CrestFields)]);
        return container;
    }

    private static MetaObject Crest(string name, EnumType fields)
    {
        var data = ConfigAsset.Create<EnumLinkedContainer>(name + "_testdata");
        data.m_Data = [new EnumLinkedData(fields, new AssetReferenceValue { value = "Crests/" + name })];
        var crest = ConfigAsset.Create<MetaObject>(name);
        crest.m_Data = data;
        return crest;
    }

    /// <summary>
    /// Builds a document answer keyed by the player's id. The level is fixed at 12, which the
    /// online test expects back in m_Rank. The extra text lands directly behind the rank object, so
    /// it must begin with a comma.
    /// </summary>
    private static string Document(string player, long stamp, string extra = "") =>
        "{\"" + player + "\":{\"ustamp\":" + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"rank\":{\"level\":12,\"xp\":5}" + extra + "}}";

    /// <summary>
    /// Compares both fields, so the document request can be counted by its entry point and the name
    /// lookup by its command name.
    /// </summary>
    private int SentTo(string entryPointOrName) => Fake.Sends.Count(s => s.Name == entryPointOrName || s.EntryPoint == entryPointOrName);

    private const string GetFriends = "Varnex_Commands_GetFriends_SendWith";

    /// <summary>
    /// The index counts all sends so far. A fresh request adds the name lookup first and the
    /// document second, so the first player's document is send 1 and the second player's is send 3.
    /// </summary>
    private void AnswerDocument(int send, string json)
    {
        Fake.Answer(Fake.Sends[send], FakeAnswer.Success(json));
        Answer();
    }

    [Fact]
    public void ThePlayersOwnIdFiresOnlyTheSelfEvent()
    {
        m_Get.value = "me";
        Assert.Equal(["self"], m_Heard);
        Assert.Equal((0, false), (Fake.Sends.Count, m_Blocked.value));
    }

    /// <summary>
    /// At 10 s the second p2 is still inside the thirty seconds, so one document serves both; at 31
    /// s it is outside and two are sent. In the last row p2 returns 20 s after its own document,
    /// yet p3 has taken the one remembered place, so a third is sent.
    /// </summary>
    public static TheoryData<string, float, int> ThrottleRows => new()
    {
        // players requested in turn ("p2,p2"), seconds between the document and the repeat, document requests sent
        { "p2,p2", 10f, 1 },
        { "p2,p2", 31f, 2 },
        // The throttle remembers one player: the last one asked for.
        { "p2,p3,p2", 10f, 3 },
    };

    [Theory]
    [MemberData(nameof(ThrottleRows))]
    public void ARepeatWithinThirtySecondsOfTheDocumentIsShownWithoutCommands(string players, float later, int documents)
    {
        foreach (var player in players.Split(','))
        {
            int before = Fake.Sends.Count;
            m_Get.value = player;
            // A throttled repeat adds no send and needs no answer. Otherwise the document request
            // is the newest send. The name lookup stays unanswered, which does not hold back the
            // ready event.
            if (Fake.Sends.Count > before)
                AnswerDocument(Fake.Sends.Count - 1, Document(player, Now));
            m_Profile.now += later;
        }
        Assert.Equal(documents, SentTo(GetFriends));
        Assert.Equal(documents, SentTo("findplayer"));
        // Ready fires for throttled requests too: "p2,p2" at 10 s sends one document but is heard
        // twice.
        Assert.Equal(players.Split(',').Length, m_Heard.Count(h => h == "ready"));
        Assert.False(m_Blocked.value);
    }

    /// <summary>
    /// A stamp 10 hours old is past a limit of 8, so the last-seen flag and time are set; under a
    /// limit of 12 neither is. A player who is online gets no last-seen time.
    /// </summary>
    public static TheoryData<long, int, bool, bool, bool, long> OnlineRows => new()
    {
        // stamp age in hours, offline hours, online now, shown online, last-seen flag, last-seen time (-1 untouched)
        { 10, 8, false, false, true, Now - 10 * Hour },
        { 10, 12, false, false, false, -1 },
        { 0, 8, true, true, false, -1 },
    };

    [Theory]
    [MemberData(nameof(OnlineRows))]
    public void OnlineAndLastSeenFollowTheUpdateStamp(long ageHours, int offlineHours, bool online, bool shownOnline, bool lastSeen, long lastSeenTime)
    {
        m_Profile.m_OfflineHours = offlineHours;
        m_Profile.onlineFrom = online ? Now - Hour : null;
        // A value no real stamp has, so the rows expecting -1 prove that the time was not written
        // at all.
        m_LastSeenStamp.value = -1;
        m_Get.value = "p2";
        AnswerDocument(1, Document("p2", Now - ageHours * Hour));
        Assert.Equal((shownOnline, lastSeen, lastSeenTime, 12), (m_Online.value, m_LastSeen.value, m_LastSeenStamp.value, m_Rank.value));
    }

    [Fact]
    public void TheSquadLineComesFromTheSquadAnswerAndTheCrestFromTheContainerWithAFallback()
    {
        m_Get.value = "p2";
        // Only the name lookup is given its answer here; the Answer() call inside AnswerDocument
        // comes after both answers are in place.
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"pid\":\"p2\",\"nick\":\"Owl\"}"));
        AnswerDocument(1, Document("p2", Now, ",\"squadId\":\"sq1\",\"eqpcrest\":\"999\",\"mute\":{\"me\":1}"));

        // The document names a squad, so input stays blocked and ready waits until the squad
        // answer has come too.
        Assert.True(m_Blocked.value);
        // The crest id keeps the 999 from the document; only the reference falls back. The mute
        // entry under "me", the player's own id, is what sets m_SelfMuted.
        Assert.Equal(("Owl", "999", "Crests/301", true), (m_Name.value, m_CrestId.value, m_CrestReference.value, m_SelfMuted.value));
        Assert.Contains(LogLines.Lines, l => l.message == "OtherPlayerProfile::OnGetPlayerDocument Crest:999 was not found. Using default.");
        var squad = Fake.Sends[^1];
        Assert.Equal("getsquadmemb", squad.Name);
        Fake.Answer(squad, FakeAnswer.Success("{\"p2\":{\"squad\":\"Foxes\",\"crest\":1,\"role\":2}}"));
        Answer();

        Assert.Equal(("Foxes", 2, true, false), (m_SquadName.value, m_Role.value, m_InSquad.value, m_Blocked.value));
        Assert.Equal(new[] { "ready" }, m_Heard);
    }

    [Fact]
    public void AnAnswerForAPlayerNoLongerAskedForIsIgnoredAndAFailureGivesTheInputBack()
    {
        // Two requests without an answer between them leave four sends: 0 and 1 for p2, 2 and 3
        // for p3.
        m_Get.value = "p2";
        m_Get.value = "p3";
        // p2's document arrives after p3 was asked for: nothing of it is shown, nothing fails.
        AnswerDocument(1, Document("p2", Now));
        // The late answer must not unblock input either, because p3's request is still open.
        Assert.Equal((0, true), (m_Rank.value, m_Blocked.value));
        Assert.Empty(m_Heard);

        Fake.Answer(Fake.Sends[3], FakeAnswer.Failure(1003));
        Answer();
        Assert.False(m_Blocked.value);
        Assert.Empty(m_Heard);

        // Neither answer counted as shown: asking again sends again.
        m_Get.value = "p3";
        // One document request each for p2 and p3, and a third because the failed one did not
        // start the throttle.
        Assert.Equal(3, SentTo(GetFriends));
    }
}
