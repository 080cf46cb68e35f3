/*
 * Applies the match-wide and personal messages of the server to the match view and to event
 * channels, and handles the local player's aid kits and restart request. OnPersonalId and
 * OnPersonalTeam set the identity that later handlers compare with through IsLocal. OnMatchEvent
 * passes kills to HandleRevenge, which together with ResetRevenge keeps m_LastRevengeId and the
 * revenge marks in step. OnAidKitStats fills the kit slots and UseAidKit spends them locally while
 * queueing the action through AddInputData; UpdateMedsCount recomputes the total after either.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Fennick.FlatBuffers;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick;

/// <summary>The match-wide and personal parts of the server's state: handshake values, feed, events.</summary>
public partial class GameClient
{
    [SerializeField] private Configs.DataTypes.Events.RotationLimitsEvent m_CameraRotationLimits;
    [SerializeField] private FloatEvent m_ScopeStepCount;
    [SerializeField] private FloatEvent m_BinocularStepCount;
    [SerializeField] private FloatEvent m_RespawnDuration;
    [SerializeField] private FloatEvent m_ReplayTimeoutDuration;
    [SerializeField] private SOEvent m_ConsumeMeds;
    [SerializeField] private SOEvents.IntEvent m_EquippedMedsCount;
    [SerializeField] private Configs.AidkitContainer m_AidKitContainer;

    internal TeamType personalTeam => m_PersonalTeam;

    /// <summary>
    /// IsLocal compares with this id, so it has to be known before per-player state is handled, or
    /// the local player's state would be applied as a competitor's.
    /// </summary>
    public void OnPersonalId(int id)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPersonalId), id);
        m_PlayerLog.m_Id = id;
        m_PersonalId = id;
    }

    public void OnPersonalTeam(TeamType team)
    {
        Log(false, "{0}. Team:{1}", nameof(OnPersonalTeam), team);
        m_PlayerLog.AddPlayerSide(team);
        m_PersonalTeam = team;
        m_View.statistics.SetPlayerTable(team);
        m_View.competitors.personalTeam = team;
    }

    public void OnEquipmentStats(EquipmentStats equipment)
    {
        // Both parts are required, and both are checked before anything is changed, so an
        // incomplete message leaves weapon and step counts as they were.
        WeaponStats weapon = equipment.Weapon ?? throw new ArgumentOutOfRangeException(nameof(equipment), $"{nameof(GameClient)}::{nameof(OnEquipmentStats)} no weapon");
        BinocularStats binoculars = equipment.Binoculars ?? throw new ArgumentOutOfRangeException(nameof(equipment), $"{nameof(GameClient)}::{nameof(OnEquipmentStats)} no binoculars");
        string stats = string.Empty;
        if (m_Weapon != null && m_Weapon.value is { } runtime)
        {
            runtime.Deserialize(weapon);
            m_Weapon.value = runtime; // once more, so that its listeners run
            stats = runtime.GetStatsString();
        }
        m_BinocularStepCount?.SetValue(binoculars.BinocularsStepCount);
        m_ScopeStepCount?.SetValue(weapon.ScopeStepCount);
        Log(false, "{0}. Weapon:{1} | Binocular:{2} | Scope:{3}", nameof(OnEquipmentStats), stats, binoculars.BinocularsStepCount, weapon.ScopeStepCount);
        m_PlayerLog.AddEquipmentStats(equipment);
    }

    /// <summary>The server clock time at which the match ends.</summary>
    public void OnMatchTime(double matchEndStamp)
    {
        Log(false, "{0}. MatchEnd:{1}", nameof(OnMatchTime), matchEndStamp);
        if (m_View.gameLaunch == null)
            return;
        // The server sends an end time, while StartMatch takes what is left: an end of 400 at game
        // time 100 starts a match of 300. The subtraction is done in double and only the small
        // difference is narrowed to float, which keeps precision when the clock values are large.
        m_View.gameLaunch.StartMatch((float)(matchEndStamp - GameTime.time));
        m_View.statistics.ResetTotalScore();
    }

    public void OnRelocateAmount(int amount)
    {
        Log(false, "{0}. Count:{1}", nameof(OnRelocateAmount), amount);
        m_View.relocate.SetMaxCount(amount);
    }

    public void OnStats(TeamStats[] allStats)
    {
        Log(false, "{0}.", nameof(OnStats));
        m_View.statistics.UpdateData(allStats);
    }

    /// <summary>
    /// Routes one duration to the place that uses it, chosen by the action type. The guards are
    /// part of the cases: when the weapon, its timing object or the view part is missing, no case
    /// matches and the duration is dropped without an error. Types not listed here are logged and
    /// otherwise ignored.
    /// </summary>
    public void OnCooldownDuration(ActionType type, float duration)
    {
        Log(false, "{0}. Type:{1} | Duration:{2}", nameof(OnCooldownDuration), type, duration);
        switch (type)
        {
            case ActionType.Shoot when m_Weapon != null && m_Weapon.value?.m_FireRate != null:
                m_Weapon.value.m_FireRate.m_Duration = duration;
                // The duration changes inside the weapon object, which the channel cannot notice,
                // so its listeners are told explicitly.
                m_Weapon.Raise();
                break;
            case ActionType.Reload when m_Weapon != null && m_Weapon.value?.m_ReloadTime != null:
                m_Weapon.value.m_ReloadTime.m_Duration = duration;
                m_Weapon.Raise();
                break;
            case ActionType.CoverIn when m_View.cover != null:
                m_View.cover.coverCooldownTime = duration;
                break;
            case ActionType.CoverTimeOut when m_View.cover != null:
                m_View.cover.maxTimeInCover = duration;
                break;
            case ActionType.Match when m_View.gameLaunch != null:
                m_View.gameLaunch.matchDuration = duration;
                break;
            case ActionType.Respawn:
                m_RespawnDuration?.SetValue(duration);
                break;
            case ActionType.Restart:
                m_ReplayTimeoutDuration?.SetValue(duration);
                break;
            case ActionType.RelocateEnd:
                m_View.relocate.SetRelocateDuration(duration);
                break;
        }
    }

    /// <summary>Clears every slot, the last one too, so no kit of an earlier match stays.</summary>
    public void ResetAidKitStats()
    {
        Log(false, "{0}.", nameof(ResetAidKitStats));
        for (int slot = 0; slot < aidKitSlotCount; slot++)
        {
            m_AidKitContainer.m_AidKitAmmounts.SetCount(slot, 0);
            if (m_AidKitContainer.m_AidKitIds[slot] is { } id)
                id.value = string.Empty;
        }
        UpdateMedsCount();
    }

    /// <summary>
    /// Fills the slots in the order of the message, so kit 0 goes to slot 0. Slots beyond the end
    /// of a shorter list keep what they held; ResetAidKitStats is what empties them.
    /// </summary>
    public void OnAidKitStats(ConsumableStats consumables)
    {
        m_PlayerLog.AddAidKit(consumables);
        for (int i = 0; i < consumables.AidKitsLength; i++)
        {
            AidKitStats kit = consumables.AidKits(i)!.Value;
            Log(false, "{0}. Id:{1} | Count:{2} | Time:{3} | InstantHeal:{4} | TimeHeal:{5}", nameof(OnAidKitStats), kit.Id, kit.Amount, kit.HealTime, kit.InstantHealth, kit.OvertimeHealth);
            // Leaving the loop rather than the method still lets the total be recomputed for the
            // slots that were filled.
            if (i >= aidKitSlotCount)
            {
                Engine.Log.Error($"{nameof(GameClient)}::{nameof(OnAidKitStats)} {consumables.AidKitsLength} aid kits for {aidKitSlotCount} slots; the rest are refused", this);
                break;
            }
            // The amount is wider than int, so it is limited before the cast: 3000000000 is stored
            // as 2147483647 instead of wrapping to a negative count.
            m_AidKitContainer.m_AidKitAmmounts.SetCount(i, (int)System.Math.Clamp(kit.Amount, 0, int.MaxValue));
            if (m_AidKitContainer.m_AidKitStats[i] is { } stats)
            {
                stats.m_HealTime = kit.HealTime;
                stats.m_InstantHealth = kit.InstantHealth;
                stats.m_OvertimeHealth = kit.OvertimeHealth;
            }
            if (m_AidKitContainer.m_AidKitIds[i] is { } id)
                id.value = kit.Id.ToString(CultureInfo.InvariantCulture);
        }
        UpdateMedsCount();
    }

    /// <summary>The meds left are the kits of every slot.</summary>
    private void UpdateMedsCount()
    {
        // With no slots there is nothing to add up, and the published total stays as it is rather
        // than dropping to zero.
        if (m_EquippedMedsCount == null || aidKitSlotCount == 0)
            return;
        int total = 0;
        // A negative count is taken as zero, so it cannot eat into other slots: counts of 2, -1
        // and 3 give 5.
        for (int slot = 0; slot < aidKitSlotCount; slot++)
            total += System.Math.Max(0, m_AidKitContainer.m_AidKitAmmounts.GetCountValue(slot));
        m_EquippedMedsCount.value = total;
    }

    /// <summary>Slots that have a count, kit values and an id channel alike; none without a container.</summary>
    private int aidKitSlotCount
    {
        get
        {
            if (m_AidKitContainer == null || m_AidKitContainer.m_AidKitAmmounts == null)
                return 0;
            // The three arrays may differ in length, and callers index them with the same slot.
            // With lengths 4, 3 and 5 the usable slots are 0 to 2.
            return System.Math.Min(m_AidKitContainer.m_AidKitAmmounts.m_CountContainer.Length,
                System.Math.Min(m_AidKitContainer.m_AidKitStats.Length, m_AidKitContainer.m_AidKitIds.Length));
        }
    }

    /// <summary>
    /// Only the Match action has an effect: it starts the match and wipes what the previous round
    /// left in the view, from scores and marks to special objects and replay requests.
    /// </summary>
    public void OnServerAction(ActionType action)
    {
        Log(false, "{0}. Action:{1}", nameof(OnServerAction), action);
        if (action != ActionType.Match)
            return;
        m_View.gameLaunch?.StartMatch();
        m_View.statistics.ResetTotalScore();
        m_View.markIndicators.ClearIndicators();
        m_View.specialObjects.ResetObjects();
        m_View.statistics.ResetReplay();
        // This still needs the competitor's record and team to take the mark off the statistics,
        // so it goes through ResetRevenge instead of just overwriting the id.
        ResetRevenge();
        m_View.relocate.ResetCount();
        m_KilledEnemyCount?.SetValue(0);
        if (m_BattleCounter != null)
            m_BattleCounter.value += 1;
    }

    public void OnMatchEvent(int attackerId, int targetId, long mask)
    {
        Log(false, "{0}. AtackerId:{1} | TargetId:{2}", nameof(OnMatchEvent), attackerId, targetId);
        // Both players must be known, since the feed needs their names and teams. One unknown id
        // skips the whole event, revenge included, and does not stop the handling of other events.
        if (m_View.competitors.GetCompetitor(attackerId) is not { } attacker || m_View.competitors.GetCompetitor(targetId) is not { } target)
        {
            Engine.Log.Warning($"{nameof(GameClient)}::{nameof(OnMatchEvent)} an event names an unknown player ({attackerId} on {targetId}); skipped", this);
            return;
        }
        // Kills between two other players cannot change whom the local player owes revenge.
        if (IsLocal(attackerId) || IsLocal(targetId))
            HandleRevenge(attacker, target);
        m_View.killFeed.AddNotificationToQueue(attacker.m_Name ?? string.Empty, target.m_Name ?? string.Empty, mask, attacker.m_Team, target.m_Team);
    }

    /// <summary>
    /// Keeps at most one revenge target, the last competitor to kill the local player; -1 stands
    /// for none. Say the local id is 5. When 7 kills 5, 7 is marked. When 9 then kills 5, the mark
    /// moves from 7 to 9. When 5 kills 9, the mark goes and the id returns to -1. The caller must
    /// have made sure that the local player is one of the two.
    /// </summary>
    public void HandleRevenge(CompetitorData attacker, CompetitorData target)
    {
        int last = m_LastRevengeId;
        // The current target has struck again, so its mark is already in place.
        if (attacker.m_Id == last)
            return;
        if (target.m_Id == last && !IsLocal(target.m_Id))
        {
            m_View.statistics.SetRevenge(target.m_Team, last, false);
            m_LastRevengeId = -1;
            target.m_Revenge = false;
            return;
        }
        // The local player killed someone other than the target, or themselves, and the open
        // revenge stays as it is.
        if (IsLocal(attacker.m_Id))
            return;
        if (last != -1)
        {
            m_View.statistics.SetRevenge(attacker.m_Team, last, false);
            // The earlier target may have no record any more; then just the statistics are
            // updated.
            if (m_View.competitors.GetCompetitor(last) is { } previous)
                previous.m_Revenge = false;
        }
        m_View.statistics.SetRevenge(attacker.m_Team, attacker.m_Id, true);
        m_LastRevengeId = attacker.m_Id;
        attacker.m_Revenge = true;
    }

    public void ResetRevenge()
    {
        if (m_LastRevengeId == -1)
            return;
        // If the competitor is gone there is no mark to take off, but the id below is forgotten
        // all the same, so a later player with that id does not inherit it.
        if (m_View.competitors.GetCompetitor(m_LastRevengeId) is { } competitor)
        {
            m_View.statistics.SetRevenge(competitor.m_Team, m_LastRevengeId, false);
            competitor.m_Revenge = false;
        }
        m_LastRevengeId = -1;
    }

    public void OnMatchEnd()
    {
        Log(false, "{0}.", nameof(OnMatchEnd));
        ResetRevenge();
    }

    /// <summary>
    /// The maximum comes first in the parameters; both are vectors, so swapped arguments would
    /// compile unnoticed.
    /// </summary>
    public void OnRotationLimits(Vector2 max, Vector2 min)
    {
        Log(false, "{0}. Min:{1} | Max:{2}", nameof(OnRotationLimits), min, max);
        if (m_CameraRotationLimits == null)
            return;
        Configs.RotationLimits limits = m_CameraRotationLimits.value ?? new Configs.RotationLimits();
        limits.m_Min = min;
        limits.m_Max = max;
        // Assigned again even when the object is the one already held, because filling in its
        // fields does not go through the channel.
        m_CameraRotationLimits.value = limits;
    }

    public void OnScoreEvents(long[] scoreEventBitFields)
    {
        foreach (long field in scoreEventBitFields)
            OnScoreEvent(field);
    }

    public void OnScoreEvent(long scoreEventBitField) => m_View.playerStatistics.ParseScoreBitField(scoreEventBitField);

    public void OnSpecialObjectKillEvents(int[] scoreEventBitFields)
    {
        foreach (int field in scoreEventBitFields)
            OnSpecialObjectKillEvent(field);
    }

    public void OnSpecialObjectKillEvent(int scoreEventBitField) => m_View.playerStatistics.ParseSpecialObjectKillEvent(scoreEventBitField);

    public void OnAttacker(AttackerData attacker)
    {
        // A position that cannot be read gives no direction to show, so the hit is dropped before
        // the indicator is touched.
        if (!ServerVectors.TryVector3(attacker.Position, nameof(attacker.Position), nameof(GameClient) + "::" + nameof(OnAttacker), out Vector3 position))
            return;
        m_View.damageIndicators.ShowIndicator(position, attacker.IndicatorDuration, -1);
        Log(false, "{0}. Atacker Pos:{1} | Duration:{2}", nameof(OnAttacker), position, attacker.IndicatorDuration);
    }

    public void OnTriggeredBooster(BoostData booster)
    {
        Log(false, "{0}. Type:{1} | Power:{2} | Activated:{3}", nameof(OnTriggeredBooster), booster.Type, booster.Power, booster.Activated);
        m_View.boosts.UpdateBonus(booster.Type, booster.Power, booster.Activated);
        // The first argument is the status slot that the health and armor handlers use too: 0 is
        // health, 1 body armor and 2 head armor. A health boost therefore touches one slot and an
        // armor boost two.
        if (booster.Type == BoostType.MaximumHealth)
        {
            m_View.damage.CalculateBonus(0, booster.Power);
        }
        else if (booster.Type == BoostType.ArmorMax)
        {
            m_View.damage.CalculateBonus(1, booster.Power);
            m_View.damage.CalculateBonus(2, booster.Power);
        }
    }

    public void OnMarkProgress(int playerId, float progress)
    {
        Log(false, "{0}. Id:{1} Progress:{2}", nameof(OnMarkProgress), playerId, progress);
        if (IsLocal(playerId))
            return;
        // Progress this close to zero counts as none: 0.0005 removes the display, 0.25 updates it.
        if (progress > 0.001f)
            m_View.marks.SetMarkProgress(playerId, progress);
        else
            m_View.marks.DisableProgress(playerId);
    }

    public void OnMark(int playerId)
    {
        Log(false, "{0}. Id:{1}", nameof(OnMark), playerId);
        if (IsLocal(playerId))
            SetPlayerMarked(true);
        else
            SetCompetitorMarked(playerId);
    }

    public void SetPlayerMarked(bool marked) => m_PlayerMarked?.SetValue(marked);

    public void SetCompetitorMarked(int playerId)
    {
        // A dead or unknown competitor gets no mark. Because the current health is read here, a
        // health change has to be applied before a mark that arrives with it.
        if (m_View.competitors.GetCompetitor(playerId) is not { } c || c.m_HealthData.m_CurrentHealth <= 0)
            return;
        m_View.marks.ShowMark(playerId);
        if (c.m_Character is { } character)
        {
            // The duration is in effect endless. The indicator goes away through DisableIndicator
            // when the competitor dies or spawns, or through ClearIndicators when a match starts.
            m_View.markIndicators.ShowIndicator(character.position, float.MaxValue, playerId);
            character.PlaySound(CompetitorSound.Mark);
        }
    }

    public void OnInjuries(int[] injuredPlayers)
    {
        foreach (int id in injuredPlayers)
            OnInjury(id);
    }

    /// <summary>One entry of a message's injured players: the local player's toggles the injured state.</summary>
    public void OnInjury(int injuredPlayer)
    {
        if (!IsLocal(injuredPlayer))
            return;
        Log(false, "{0}.", nameof(OnInjuries));
        if (m_Injured != null)
            m_Injured.value = !m_Injured.value;
    }

    public void OnPlayerGlint(int playerId)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPlayerGlint), playerId);
        // One pattern covers an unknown competitor, one without a character and a character
        // without a glint; each ends here.
        if (m_View.competitors.GetCompetitor(playerId)?.m_Character is not { hasGlint: true } character)
            return;
        character.PlayGlint(m_Camera != null ? m_Camera.transform.position : Vector3.Zero);
        character.PlaySound(CompetitorSound.Glint);
    }

    /// <summary>
    /// Compares the received list with the last one while reading it, and allocates a new array
    /// only once they are known to differ. If reading throws, m_LastAssets still holds the earlier
    /// list.
    /// </summary>
    public void OnAssetStream(AssetStream stream)
    {
        // Count and texts come from the buffer: the count must fit in it, and texts (which offsets may share) may
        // not add up to more than the buffer holds. The list the server repeats is handed on as the same array.
        int count = FlatBuffers.VectorReads.CheckedCount(stream.ByteBuffer, stream.AssetsLength, sizeof(int), "Assets");
        // Null means that the names read so far match the last list. A different length rules that
        // out, so the new array is made at once.
        string[]? assets = m_LastAssets.Length == count ? null : new string[count];
        long characters = 0;
        for (int i = 0; i < count; i++)
        {
            string? asset = m_Texts.Text(stream.GetAssetsBytes(i));
            characters += asset?.Length ?? 0;
            // Offsets that share one long text could make a small message expand hugely: four
            // references to a 30-character name count as 120 and are refused in a 100-byte
            // message.
            if (characters > stream.ByteBuffer.Length)
                throw new ArgumentOutOfRangeException(nameof(stream), $"{nameof(GameClient)}::{nameof(OnAssetStream)} the asset names add up to more than the {stream.ByteBuffer.Length}-byte message");
            // Comparing references is enough because m_Texts hands back the same string for a
            // repeated text. An equal text in another instance would merely cost a new array.
            if (assets == null && !ReferenceEquals(asset, m_LastAssets[i]))
            {
                assets = new string[count];
                // The first i names matched and are taken over: for A, B, C followed by A, B, D
                // the copy happens at index 2 and brings A and B, after which D is stored.
                Array.Copy(m_LastAssets, assets, i);
            }
            if (assets != null)
                assets[i] = asset!;
        }
        m_LastAssets = assets ?? m_LastAssets;
        m_View.assetPreloader.PreloadAssets(m_LastAssets);
        // Joining the names costs time and memory, so it is done only when the line is really
        // logged.
        if (logWritten)
            Log(false, "{0}. Assets:{1}", nameof(OnAssetStream), string.Join(",", m_LastAssets));
    }

    // The last asset list received; never changed once handed on.
    private string[] m_LastAssets = [];

    /// <summary>Uses the kit of a control: its action and its slot's values.</summary>
    public void UseAidKit(UI.PlayerControl.FirstAidType aidKit)
    {
        if (aidKit == null)
            return;
        UseAidKit(aidKit.GetFirstAidType());
    }

    /// <summary>Uses the aid kit of its slot, unless health is full or no meds are left in it.</summary>
    public void UseAidKit(ActionType aidKit)
    {
        if (!FlatBuffers.Utils.IsActionAidKit(aidKit))
        {
            // A control bound to another action would send it as a kit and index no slot.
            Engine.Log.Error($"{nameof(GameClient)}::{nameof(UseAidKit)} {aidKit} is no aid kit", this);
            return;
        }
        int slot = FlatBuffers.Utils.AidKitTypeToIndex(aidKit);
        // the slot's own count too: a kit the player has none of would be refused by the server anyway
        bool slotEmpty = slot < aidKitSlotCount && m_AidKitContainer.m_AidKitAmmounts.GetCountValue(slot) <= 0;
        // A missing meds channel does not block use, and neither does a slot outside the
        // container, because slotEmpty can be true only for an existing slot. All the checks come
        // before the event and the queued action, so a refused use leaves no trace.
        if (m_View.damage.healthFull || (m_EquippedMedsCount != null && m_EquippedMedsCount.value <= 0) || slotEmpty)
            return;
        m_ConsumeMeds?.Raise();
        AddInputData(aidKit);
        // The effect is shown at once, without waiting for the server: the count drops by one and
        // the instant part of the healing is added. The healing over time is not added here.
        if (slot < aidKitSlotCount)
        {
            m_AidKitContainer.m_AidKitAmmounts.Decrement(slot);
            if (m_AidKitContainer.m_AidKitStats[slot] is { } stats)
                m_View.damage.AddHealth(stats.m_InstantHealth);
            // Must follow the decrement, as the total is computed from the slot counts and is
            // logged below.
            UpdateMedsCount();
        }
        Log(true, "{0}. Aid:{1} | Left:{2}", nameof(UseAidKit), aidKit, m_EquippedMedsCount != null ? m_EquippedMedsCount.value : 0);
    }

    internal void SetRespawnCost(long cost) => m_View.forceRespawn.SetCost(cost);

    /// <summary>
    /// Queues the request and marks the local row as replaying right away; other players' rows get
    /// the same mark through OnPlayerReplay.
    /// </summary>
    public void RequestRestart()
    {
        AddInputData(ActionType.Restart);
        m_View.statistics.SetReplaying(m_PersonalTeam, m_PersonalId, true);
        Log(true, "{0}.", nameof(RequestRestart));
    }
}
