/*
 * Fetches and shows another player's profile when the requested player id changes. OnGetPlayer
 * handles the player's own id and recent repeats without a request; otherwise it sends a summary
 * and a document request that share one number, and blocks input. The summary supplies only the
 * name. The document is parsed into the assigned assets, and if it names a squad, a third request
 * fetches the member record before Finish announces the result and frees the input. Callbacks
 * compare their number with m_Request, so a new request makes the older ones stale.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Backend;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using CharacterSlots = Fennick.Configs.Containers.CharacterSelectionStateEventContainer;

namespace Fennick.MainMenu;

/// <summary>
/// Another player's profile: his summary and document from the backend, parsed into a second set of the assets the
/// player's own profile uses, with his online state, squad and crest. Each answer belongs to its own request: an
/// answer for a player no longer asked for is dropped, and a failed request gives the input back.
/// </summary>
public class OtherPlayerProfile : SceneComponent
{
    /// <summary>
    /// A long, so the product with m_OfflineHours is computed as a long too: 600 hours are
    /// 2,160,000,000 ms, more than an int holds.
    /// </summary>
    private const long s_MillisPerHour = 3_600_000;
    private static readonly EItemType[] s_ItemOrder = [EItemType.weapons, EItemType.armor, EItemType.helmets, EItemType.binoculars];

    public StringEvent? m_GetPlayerId;
    public StringEvent? m_SelfId;
    public BoolEvent? m_RequestPlayerBlockInput;
    /// <summary>
    /// Invoked by Finish, when the fetched data has been applied or a recent answer is reused; not
    /// invoked on failure.
    /// </summary>
    public ResponseList m_OnRequest = new();
    public ResponseList m_OnRequestSelfId = new();
    /// <summary>
    /// Seconds after a document answer during which the same player is shown again without a new
    /// request.
    /// </summary>
    public float m_RepeatRequestTime = 30f;

    public VarnexVariable? m_VarnexVariable;
    public BoolEvent? m_Online;
    public BoolEvent? m_IsLastSeen;
    public LongEvent? m_LastSeenDateTimeStamp;
    public int m_OfflineHours = 8;

    public PlayerStats? m_PlayerStats;
    public IntEvent? m_Rank;
    public LongEvent? m_Xp;
    public LongEvent? m_FriendlyId;
    /// <summary>
    /// Indexed by the numeric value of EItemType, not by the position in s_ItemOrder;
    /// m_OwnedUpgrades is laid out the same way.
    /// </summary>
    public ItemStateContainer?[] m_SaveStates = System.Array.Empty<ItemStateContainer?>();
    public OwnedItemUpgrade?[] m_OwnedUpgrades = System.Array.Empty<OwnedItemUpgrade?>();
    public EnumType? m_NationType;
    public StringEventContainer? m_EquippedConsumables;
    public BoolEvent? m_ConsumableEquipReceived;
    public StringContainer? m_UnlockedNations;
    public SOEvent? m_ChangedUnlockedNations;
    public IntEvent? m_UnlockedNationCount;
    public StringEventContainer?[] m_NationEquipment = System.Array.Empty<StringEventContainer?>();
    /// <summary>
    /// Holds the mutes of the player shown, not those of the player looking at the profile.
    /// </summary>
    public StringContainer? m_MutedPlayers;
    public SOEvent? m_MutedPlayersChanged;
    public BoolEvent? m_PlayerSelfIsMuted;
    public AchievementTrackingData? m_AchievementTracking;
    public AchievementsClaimedData? m_AchievementsClaimed;
    public CustomConfigAssetContainer? m_AllCharStates;
    public CharacterSlots? m_CharContainer;
    public CharacterSelectionState? m_MainChar;
    /// <summary>
    /// Receives the position in m_CharContainer of the slot that holds m_MainChar, or 0 when there
    /// is none.
    /// </summary>
    public IntEvent? m_CurrentNation;
    public StringEvent? m_SquadId;
    public BoolEvent? m_IsInSquad;
    public StringEvent? m_PlayerName;
    public StringEvent? m_PlayerCrestId;
    public StringEvent? m_PlayerCrestReference;
    public MetaObjectContainer? m_AllCrests;
    // The crest's icon field; the squad icon's field when not set.
    public EnumValue? m_CrestIconEnum;

    public StringEvent? m_SquadName;
    public IntEvent? m_SquadMemberRole;
    public SpriteEvent? m_SquadIcon;
    public MetaObjectContainer? m_SquadIcons;
    public EnumValue? m_SquadIconEnum;

    public BoolEvent? m_UseAdvancedAnimations;
    public AdvancedAnimationsCheck? m_AdvancedAnimationsCheck;

    /// <summary>
    /// The player of the last document accepted, set when the answer arrives and not when the
    /// request is sent.
    /// </summary>
    [NonSerialized] private string? m_LastRequestedId;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite until a first answer is in, so no request
    /// can count as a repeat before that.
    /// </summary>
    [NonSerialized] private float m_LastAnswerTime = float.NegativeInfinity;
    /// <summary>
    /// Number of the newest request. Each callback captures its own number, so raising this one
    /// makes earlier callbacks stale.
    /// </summary>
    [NonSerialized] private int m_Request;
    [NonSerialized] private AssetReferenceValue? m_LoadedSquadIcon;
    [NonSerialized] private Action? m_OnGetPlayer;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSquadIcon;

    /// <summary>
    /// Paired with OnDestroy rather than OnDisable, so requests are still heard while the component
    /// is disabled.
    /// </summary>
    protected override void Awake() => m_GetPlayerId?.Register(m_OnGetPlayer ??= OnGetPlayer);

    protected override void OnDestroy()
    {
        if (m_OnGetPlayer is not null)
            m_GetPlayerId?.Unregister(m_OnGetPlayer);
        if (m_OnSquadIcon is not null)
            m_LoadedSquadIcon?.Release(m_OnSquadIcon);
    }

    /// <summary>Real seconds since start; tests step it.</summary>
    protected virtual float RealTime() => Engine.Time.realtimeSinceStartup;

    /// <summary>
    /// A negative stamp is refused before the cast, which would otherwise turn it into a huge
    /// unsigned time. Without a client the player counts as offline.
    /// </summary>
    protected virtual bool IsOnline(long stamp) => m_VarnexVariable?.m_Value is { } client && stamp >= 0 && client.IsTimeInOnlineRange((ulong)stamp);

    private void OnGetPlayer()
    {
        var player = m_GetPlayerId?.value;
        if (string.IsNullOrEmpty(player))
            return;
        if (string.Equals(player, m_SelfId?.value, StringComparison.Ordinal))
        {
            m_OnRequestSelfId.Invoke();
            return;
        }
        // With the default of 30 seconds and an answer at second 100, asking again at second 129
        // reuses the parsed assets, while at second 130 the elapsed time is no longer below the
        // limit and a new request goes out.
        if (string.Equals(player, m_LastRequestedId, StringComparison.Ordinal) && RealTime() - m_LastAnswerTime < m_RepeatRequestTime)
        {
            Finish();
            return;
        }
        int request = ++m_Request;
        // The summary gets no failure callback: without it only the name is missing, while the
        // document decides whether the profile can be shown.
        VarnexFindPlayer.Send(player, summary => OnSummary(request, player, summary), null);
        VarnexGetPlayer.Send(player, documents => OnDocument(request, player, documents), () => OnFailed(request));
        SetBlocked(true);
    }

    // Only the newest request's answers are shown; an older one's are dropped.
    private bool IsCurrent(int request, string player)
        => request == m_Request && string.Equals(player, m_GetPlayerId?.value, StringComparison.Ordinal);

    /// <summary>
    /// May run before or after OnDocument. It writes only the name and leaves the input block to
    /// the document's path.
    /// </summary>
    private void OnSummary(int request, string player, TinyPlayer? summary)
    {
        if (IsCurrent(request, player) && summary?.nick is { } nick && m_PlayerName is not null)
            m_PlayerName.value = nick;
    }

    private void OnFailed(int request)
    {
        // Compares only the number: a failure of an older request must not free the input while a
        // newer one is still running.
        if (request != m_Request)
            return;
        Log.Warning($"{nameof(OtherPlayerProfile)}::{nameof(OnFailed)} the profile of {m_GetPlayerId?.value} could not be fetched");
        SetBlocked(false);
    }

    private void OnDocument(int request, string player, Dictionary<string, PlayerDocument>? documents)
    {
        if (!IsCurrent(request, player))
            return;
        // The answer is a table keyed by player id; a missing table, entry or document ends the
        // request as a failure, and m_LastRequestedId stays as it was, so this answer does not
        // count for the repeat limit.
        if (documents is null || !documents.TryGetValue(player, out var document) || document is null)
        {
            Log.Warning($"{nameof(OtherPlayerProfile)}::{nameof(OnDocument)} the answer holds no document of {player}");
            SetBlocked(false);
            return;
        }
        m_LastRequestedId = player;
        m_LastAnswerTime = RealTime();
        ParseDocument(document);
        // ParseDocument has just set this flag from the squad id. In a squad, Finish waits for the
        // member record; the request number is passed on so that the same staleness test covers
        // this second step.
        if (m_IsInSquad is { value: true })
            VarnexGetSquadMember.Send(m_SquadId?.value, player, members => OnSquad(request, player, members), () => OnFailed(request));
        else
            Finish();
    }

    private void ParseDocument(PlayerDocument document)
    {
        if (document.statistics is not null && m_PlayerStats is not null)
            document.statistics.Parse(m_PlayerStats);
        document.rank?.Parse(m_Rank, m_Xp);
        document.ParseFriendlyId(m_FriendlyId);
        foreach (var type in s_ItemOrder)
            document.ParseItems(type, At(m_SaveStates, type));
        foreach (var type in s_ItemOrder)
            document.ParseItemUpgrades(type, At(m_OwnedUpgrades, type));
        document.ParseEquippedItem(m_SaveStates);
        document.ParseEquippedConsumables(m_EquippedConsumables, m_ConsumableEquipReceived);
        document.ParseUnlockedNations(m_UnlockedNations, m_ChangedUnlockedNations, m_UnlockedNationCount);
        if (m_NationType is not null)
            document.ParseNationEquipment(m_NationEquipment, m_NationType);
        document.ParseMute(m_MutedPlayers, m_MutedPlayersChanged);
        // Must follow ParseMute, which is given the shown player's mute list; finding the viewer's
        // own id in it means that the shown player has muted the viewer.
        if (m_PlayerSelfIsMuted is not null)
            m_PlayerSelfIsMuted.value = m_MutedPlayers is not null && m_SelfId?.value is { } self && m_MutedPlayers.IndexOf(self) >= 0;
        // Cleared even when the document has no achievements, or those of the player shown before
        // would remain.
        m_AchievementsClaimed?.Clear();
        m_AchievementTracking?.Clear();
        if (document.achvs is not null && m_AchievementTracking is not null && m_AchievementsClaimed is not null)
            document.achvs.Parse(m_AchievementTracking, m_AchievementsClaimed);
        ApplyOnline(document.ustamp ?? 0);
        ApplyCharacters(document.mtchStp);
        // The squad id has to be parsed first, since the flag is derived from it. The flag is
        // provisional: OnSquad withdraws it if the member record is missing.
        document.ParseSquadIdSO(m_SquadId);
        if (m_IsInSquad is not null)
            m_IsInSquad.value = !string.IsNullOrEmpty(m_SquadId?.value);
        ApplyCrest(document.eqpcrest);
        if (m_UseAdvancedAnimations is { value: false })
            m_AdvancedAnimationsCheck?.RecheckAdvanced();
    }

    private void ApplyOnline(long stamp)
    {
        bool online = IsOnline(stamp);
        if (m_Online is not null)
            m_Online.value = online;
        // For an online player the last-seen flag and time keep their earlier values, so read them
        // only while m_Online is false.
        if (online)
            return;
        // With 8 hours the margin is 28,800,000 ms: a stamp of 1,000,000 counts as last seen once
        // the time is past 29,800,000. Until then the player is offline, but the last-seen flag is
        // false and the stamp is not published.
        bool lastSeen = stamp + m_OfflineHours * s_MillisPerHour < ChatRoom.Now();
        if (m_IsLastSeen is not null)
            m_IsLastSeen.value = lastSeen;
        if (lastSeen && m_LastSeenDateTimeStamp is not null)
            m_LastSeenDateTimeStamp.value = stamp;
    }

    private void ApplyCharacters(MatchSetup? setup)
    {
        // Position 0 is also the result when the document has no match setup or no slot holds the
        // main character.
        int current = 0;
        if (setup is not null)
        {
            setup.ParseCharacterState(m_AllCharStates, m_CharContainer);
            for (int i = 0; m_CharContainer is not null && i < m_CharContainer.length; i++)
            {
                // Compared by reference: the slot must hold the very asset assigned to m_MainChar,
                // not an equal one.
                if (m_CharContainer[i] is { } slot && m_MainChar is not null && ReferenceEquals(slot.value, m_MainChar))
                {
                    current = i;
                    break;
                }
            }
        }
        if (m_CurrentNation is not null)
            m_CurrentNation.value = current;
    }

    private void ApplyCrest(string? crestId)
    {
        // Without a crest id the crest assets are left untouched.
        if (string.IsNullOrEmpty(crestId))
            return;
        if (m_PlayerCrestId is not null)
            m_PlayerCrestId.value = crestId;
        var crest = m_AllCrests?.Find(c => c is not null && string.Equals(c.name, crestId, StringComparison.Ordinal));
        // Only the icon falls back to the first crest; m_PlayerCrestId has already taken the id
        // from the document, known or not.
        if (crest is null && m_AllCrests is { length: > 0 })
        {
            crest = m_AllCrests[0];
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}::{1} Crest:{2} was not found. Using default.",
                nameof(OtherPlayerProfile), "OnGetPlayerDocument", crestId));
        }
        var iconEnum = m_CrestIconEnum?.enumType is not null ? m_CrestIconEnum : m_SquadIconEnum;
        if (crest is not null && iconEnum is not null && m_PlayerCrestReference is not null
            && Value.ReadValue(crest, iconEnum, nameof(OtherPlayerProfile), "crest icon") is { } icon)
            m_PlayerCrestReference.value = icon.value ?? string.Empty;
    }

    private void OnSquad(int request, string player, Dictionary<string, TinySquadMember>? members)
    {
        if (!IsCurrent(request, player))
            return;
        // Set back first, and to true again only after the member's name, icon and role have been
        // handled, so an answer without this player's record leaves him shown without a squad.
        if (m_IsInSquad is not null)
            m_IsInSquad.value = false;
        if (members is not null && members.TryGetValue(player, out var member) && member is not null)
        {
            if (m_SquadName is not null)
                m_SquadName.value = member.squad ?? string.Empty;
            LoadSquadIcon(member.crest);
            if (m_SquadMemberRole is not null)
                m_SquadMemberRole.value = member.role;
            if (m_IsInSquad is not null)
                m_IsInSquad.value = true;
        }
        // Also reached without a member record: the rest of the profile is complete, so the
        // request still ends as a success.
        Finish();
    }

    private void LoadSquadIcon(int crest)
    {
        var icon = SquadCrests.Find(m_SquadIcons, crest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // An unknown crest number, or no icon field to read, leaves the previous squad icon in
        // place.
        if (icon is null || m_SquadIconEnum is null)
            return;
        var reference = Value.ReadValue(icon, m_SquadIconEnum, nameof(OtherPlayerProfile), "squad icon");
        // Kept in a field because OnDestroy must release the loaded icon with the same delegate. A
        // load without a sprite changes nothing.
        m_OnSquadIcon ??= handle =>
        {
            if (handle.Result is { } sprite && m_SquadIcon is not null)
                m_SquadIcon.value = sprite;
        };
        AssetReferenceValue.AssignAndLoad(ref m_LoadedSquadIcon, reference, m_OnSquadIcon, true);
    }

    private void Finish()
    {
        m_OnRequest.Invoke();
        SetBlocked(false);
    }

    private void SetBlocked(bool blocked)
    {
        if (m_RequestPlayerBlockInput is not null && m_RequestPlayerBlockInput.value != blocked)
            m_RequestPlayerBlockInput.value = blocked;
    }

    /// <summary>
    /// Gives null when the assigned array is too short for the type: with two entries, a type
    /// numbered 3 yields null rather than an index error.
    /// </summary>
    private static T? At<T>(T?[] array, EItemType type) where T : class => (int)type < array.Length ? array[(int)type] : null;
}
