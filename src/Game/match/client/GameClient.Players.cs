/*
 * Applies the server's state of single players and special objects to the match view, taking the
 * local player and the competitors down different paths. For the local player, values go to event
 * channels and the damage display; for others they go to the CompetitorData record and its
 * character. A competitor has to exist through OnPlayerReceived, and have its side, before its
 * profile, spawn or health is handled. The handlers share m_View and m_PersonalId, and
 * m_LastRevengeId with the revenge logic.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.FlatBuffers;
using BoolEvent = SOEvents.BoolEvent;
using LongEvent = SOEvents.LongEvent;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Fennick;

/// <summary>One player's or special object's state from the server, applied to the match view.</summary>
public partial class GameClient
{
    [SerializeField] private EnumType m_NationEnum;
    [SerializeField] private SpriteContainer m_PlayableCharacterPortraits;
    [SerializeField] private SpriteContainer m_PlayableCharacterFlags;
    [SerializeField] private WeaponEvent m_Weapon;
    [SerializeField] private BoolEvent m_ForcedRespawnReceived;
    [SerializeField] private BoolEvent m_Injured;
    [SerializeField] private BoolEvent m_PlayerAlive;
    [SerializeField] private BoolEvent m_PlayerMarked;
    [SerializeField] private BoolEvent m_Respawning;
    [SerializeField] private LongEvent m_KilledEnemyCount;
    [SerializeField] private Camera m_Camera;
    [SerializeField] private CharacterPostureContainer m_PostureContainer;
    [SerializeField] private Configs.DataTypes.Events.CharacterPostureEvent m_PlayerActivePosture;
    [SerializeField] private Configs.DataTypes.Events.Vector3Event m_CameraRotation;
    [SerializeField] private Configs.DataTypes.Events.SpawnEvent m_Spawn;

    private IMatchView m_View;
    /// <summary>
    /// The id of the competitor currently marked for revenge, or -1 for none. It must change
    /// together with the marks in the statistics and on the competitor record.
    /// </summary>
    private int m_LastRevengeId = -1;
    private TeamType m_PersonalTeam;
    private readonly PlayerInformationLog m_PlayerLog = new();
    private readonly MessageTexts m_Texts = new();

    internal PlayerInformationLog playerLog => m_PlayerLog;

    internal int lastRevengeId => m_LastRevengeId;

    partial void StartMatchView()
    {
        m_View = GetComponent<IMatchView>()!;
        if (m_View == null)
            Engine.Log.Error($"{nameof(GameClient)}::{nameof(Start)} no match view on {sceneObject.name}", this);
    }

    partial void DestroyMatchView() => m_View?.statistics.Clear();

    /// <summary>
    /// These two causes carry a full value that becomes the new maximum; with other causes the
    /// number is just the current value.
    /// </summary>
    private static bool SetsMaximum(ActionType cause) => cause is ActionType.None or ActionType.Respawn;

    private bool IsLocal(int id) => id == m_PersonalId;

    /// <summary>
    /// For handlers that make no sense without the record: an unknown id throws here, whereas
    /// OnPlayerHit and OnMatchEvent look the competitor up themselves and skip it with a warning.
    /// </summary>
    private CompetitorData Competitor(int id) =>
        m_View.competitors.GetCompetitor(id)
        ?? throw new ArgumentOutOfRangeException(nameof(id), $"{nameof(GameClient)} no competitor {id}");

    /// <summary>A nation the enumeration does not name (or none yet) shows the first nation's character.</summary>
    private int NationIndex(CompetitorData competitor)
    {
        // A missing enumeration, a missing nation and an unknown name all end up as a negative
        // index, so a single test below covers them.
        int key = m_NationEnum != null && competitor.m_Nation != null ? m_NationEnum.IndexOf(competitor.m_Nation, true) : -1;
        if (key >= 0)
            return key;
        Engine.Log.Warning($"{nameof(GameClient)}::{nameof(NationIndex)} player {competitor.m_Id} has no known nation \"{competitor.m_Nation}\"; the default character stands in", this);
        return 0;
    }

    /// <summary>
    /// Creates the record that Competitor later looks up. An id that does not lead to a new record
    /// is passed over without a log line.
    /// </summary>
    public void OnPlayerReceived(int id)
    {
        if (m_View.competitors.CreateUniqueCompetitor(id))
            Log(false, "{0}. Id:{1}", nameof(OnPlayerReceived), id);
    }

    public void OnPlayerSide(int id, TeamType side)
    {
        Log(false, "{0}. Id:{1} | Side:{2}", nameof(OnPlayerSide), id, side);
        // The side decides which statistics table OnPlayerProfile files the row in, so it has to
        // be set first.
        m_View.competitors.SetCompetitorTeam(id, side);
    }

    /// <summary>
    /// Fills the competitor record and the statistics row from one profile. This runs for the local
    /// player too, who has a record and a row like the others but gets no notification and no
    /// equipment on the record.
    /// </summary>
    public void OnPlayerProfile(int id, PlayerProfile profile)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPlayerProfile), id);
        CompetitorData c = Competitor(id);
        // Each text is decoded once and shared by the record and the row; one the server sends again is not decoded
        // again, and one the player already has is only compared.
        string? name = m_Texts.Text(profile.GetNameBytes(), c.m_Name);
        string? profileId = m_Texts.Text(profile.GetProfileIdBytes(), c.m_ProfileId);
        string? skin = m_Texts.Text(profile.GetSkinBytes(), c.m_Nation);
        m_PlayerLog.AddProfile(id, profile, name, skin);
        c.m_ProfileId = profileId;
        c.m_Name = name;
        c.m_Nation = skin;
        c.m_New = true;
        c.m_Level = profile.Lvl;
        // Reads the nation just stored on the record, so it must come after that assignment. The
        // index picks both the portrait and the flag.
        int key = NationIndex(c);
        c.m_Portrait = m_PlayableCharacterPortraits != null ? m_PlayableCharacterPortraits[key] : null;

        // A row that already exists is filled again instead of being replaced, so a repeated
        // profile updates the player in place.
        StatisticsRowData row = m_View.statistics.FindRow(c.m_Team, id) ?? new StatisticsRowData(id);
        row.m_PlayerName.value = name!;
        row.m_PlayerSquadName.value = m_Texts.Text(profile.GetSquadBytes(), row.m_PlayerSquadName.value)!;
        row.m_Active.value = IsLocal(id);
        row.m_Revenge.value = false;
        c.m_Revenge = false;
        // The mark was just taken off the row and the record. If the id stayed, HandleRevenge
        // would believe this player was still marked and would not mark them at their next kill.
        if (m_LastRevengeId == id)
            m_LastRevengeId = -1;
        row.m_Level.value = profile.Lvl;
        // A profile says nothing about life; OnPlayerHealth sets the flag once health arrives.
        row.m_Alive.value = false;
        row.m_CharacterPortrait.value = (m_PlayableCharacterFlags != null ? m_PlayableCharacterFlags[key] : null)!;
        row.m_PlayerCrest.value = MessageTexts.Number(profile.Crest);
        row.m_PlayerId.value = profileId!;
        m_View.statistics.Add(c.m_Team, row);

        if (IsLocal(id))
        {
            if (m_Weapon != null && m_Weapon.value != null)
                m_Weapon.value.m_Id = profile.Weapon;
            return;
        }
        // Silent suppresses the notification alone; the equipment below is stored either way.
        if (!profile.Silent)
            m_View.joinedNotifications.AddNotificationToQueue(name ?? string.Empty, c.m_Team);
        c.m_WeaponName = profile.Weapon;
        c.m_HelmetId = profile.Helmet;
        c.m_ArmorName = profile.Armor;
        c.m_Camo = profile.Camo;
    }

    /// <summary>
    /// Places a competitor or the local player. The spawn is dropped as a whole if one of its
    /// vectors cannot be read, after the values have been logged.
    /// </summary>
    public void OnPlayerSpawn(int id, PlayerSpawn spawn, bool handshake)
    {
        const string where = nameof(GameClient) + "::" + nameof(OnPlayerSpawn);
        // The single & is deliberate: with && a failed read would skip the rest, and the out
        // variables used for the color and the log line would not be assigned.
        bool complete = ServerVectors.TryVector3(spawn.Position, nameof(spawn.Position), where, out Vector3 position)
            & ServerVectors.TryVector3(spawn.ArmOffset, nameof(spawn.ArmOffset), where, out Vector3 offset)
            & ServerVectors.TryVector3(spawn.Rotation, nameof(spawn.Rotation), where, out Vector3 rotation)
            & ServerVectors.TryVector4(spawn.CharacterColor, nameof(spawn.CharacterColor), where, out Vector4 tint);
        var color = new Color(tint.X, tint.Y, tint.Z, tint.W);
        Log(false, "{0}. Id:{1} | Pos:{2} | Rot:{3} | Offset:{4} | Color:{5}", nameof(OnPlayerSpawn), id, position, rotation, offset, color);
        if (!complete)
            return;
        PostureState posture = spawn.Posture;
        if (posture is not (PostureState.Standing or PostureState.Kneeling))
        {
            // A spawn without a posture reads as the enumeration's size, which indexes nothing.
            Engine.Log.Warning($"{where} player {id} spawns without a posture ({posture}); standing", this);
            posture = PostureState.Standing;
        }

        if (!IsLocal(id))
        {
            CompetitorData c = Competitor(id);
            // Competitors are placed at the plain position, without the arm offset, and lose the
            // mark indicator of their earlier life.
            m_View.competitors.SetCompetitorSpawn(id, NationIndex(c), posture, position, rotation, color);
            m_View.markIndicators.DisableIndicator(c.m_Id);
            return;
        }
        // The handshake describes the present state and is no new spawn for the local player, so
        // the channels are left alone.
        if (handshake)
            return;
        // The arm offset is added for the local player: position (10, 0, 5) with offset (0, 1.5,
        // 0) gives (10, 1.5, 5).
        ApplyLocalSpawn(position + offset, posture, rotation);
        m_PlayerAlive?.SetValue(true);
        m_Injured?.SetValue(false);
        m_Respawning?.SetValue(false);
        m_PlayerMarked?.SetValue(false);
        // Written just while it is still false, so its listeners do not run again at later spawns.
        if (m_FirstSpawnReceived != null && !m_FirstSpawnReceived.value)
            m_FirstSpawnReceived.value = true;
        // An absent field leaves the channel as it was; it is not read as false.
        if (spawn.Forced is { } forced)
            m_ForcedRespawnReceived?.SetValue(forced.B);
    }

    /// <summary>The local player's posture, camera rotation and spawn channels; the spawn's value is reused, then raised.</summary>
    private void ApplyLocalSpawn(Vector3 position, PostureState posture, Vector3 cameraRotation)
    {
        CharacterPosture? postureAsset = m_PostureContainer != null ? m_PostureContainer.GetPosture(posture) : null;
        // Posture and rotation are published before the spawn, so listeners of the spawn channel
        // already find both up to date.
        if (m_PlayerActivePosture != null)
            m_PlayerActivePosture.value = postureAsset!;
        if (m_CameraRotation != null)
            m_CameraRotation.value = cameraRotation;
        if (m_Spawn == null)
            return;
        // the first spawn fills an empty channel in one write: assigning an empty spawn first would raise it half-made
        if (m_Spawn.value is not { } spawn)
        {
            m_Spawn.value = new Spawn { m_Position = position, m_Posture = postureAsset };
            return;
        }
        spawn.m_Position = position;
        spawn.m_Posture = postureAsset;
        // Changing the fields of the held object does not notify the channel, so it is raised once
        // both are set.
        m_Spawn.Raise();
    }

    /// <summary>
    /// Stores the value first and handles death after it, so the death effects run with health
    /// already at zero. Exactly 0 means dead; other values set the row to alive.
    /// </summary>
    public void OnPlayerHealth(int id, int health, ActionType cause)
    {
        Log(false, "{0}. Id:{1} | Health:{2} | Cause:{3}", nameof(OnPlayerHealth), id, health, cause);
        CompetitorData c = Competitor(id);
        OnPlayerHealthChange(c, health, cause);
        if (health == 0)
            OnPlayerDeath(c);
        m_View.statistics.SetAlive(c.m_Team, id, health != 0);
    }

    public void OnPlayerHealthChange(CompetitorData competitor, int health, ActionType cause)
    {
        if (IsLocal(competitor.m_Id))
        {
            if (SetsMaximum(cause))
            {
                // A full value is set as the maximum and logged as the player's health, with no
                // damage animation.
                m_View.damage.SetStatusMax(0, health);
                m_PlayerLog.AddHealth(health);
                return;
            }
            m_View.damage.SetStatusValue(0, health);
            // Only a shot plays the damage animation. It has to follow SetStatusValue, because the
            // remaining percentage is read from the display.
            if (cause == ActionType.Shoot)
                m_View.damageAnimator.OnDamage(m_View.damage.GetRemainingPercentage(0));
            return;
        }
        if (SetsMaximum(cause))
        {
            // A spawn with 120 sets maximum and current to 120; a later shot that leaves 80
            // changes the current value alone.
            competitor.m_HealthData.m_MaxHealth = competitor.m_HealthData.m_CurrentHealth = health;
            if (competitor.m_Character is { hasGlint: true } character)
                character.SetGlintActive(true);
            return;
        }
        competitor.m_HealthData.m_CurrentHealth = health;
    }

    /// <summary>
    /// For the local player this switches channels and clears damage indicators; for a competitor
    /// it plays the death on the character, if there is one, and removes marks whether or not there
    /// is.
    /// </summary>
    public void OnPlayerDeath(CompetitorData competitor)
    {
        if (IsLocal(competitor.m_Id))
        {
            Log(false, "{0}. I Died. Id:{1}", nameof(OnPlayerDeath), competitor.m_Id);
            m_Respawning?.SetValue(true);
            m_View.damageIndicators.Reset();
            m_PlayerAlive?.SetValue(false);
            return;
        }
        Log(false, "{0}. Player Died. Id:{1}", nameof(OnPlayerDeath), competitor.m_Id);
        if (competitor.m_Character is { } character)
        {
            character.ResetDisoriented();
            character.SetAlive(false);
            character.DelayedOnCover(1.0f, true);
            character.StartDissolve();
            character.SetCollidersActive(false);
        }
        m_View.marks.HideMark(competitor.m_Id);
        m_View.markIndicators.DisableIndicator(competitor.m_Id);
        if (competitor.m_Character is { } shown)
        {
            if (shown.hasGlint)
                shown.SetGlintActive(false);
            shown.PlaySound(CompetitorSound.Death);
        }
        // Counts the death of a competitor who is not friendly, whoever caused it, so the number
        // is not the local player's own kills. It returns to 0 when a match starts.
        if (!m_View.competitors.IsCompetitorFriendly(competitor) && m_KilledEnemyCount != null)
            m_KilledEnemyCount.value += 1;
    }

    public void OnPlayerBodyArmor(int id, int armor, ActionType cause) =>
        OnPlayerArmor(nameof(OnPlayerBodyArmor), 1, id, armor, cause);

    public void OnPlayerHeadArmor(int id, int armor, ActionType cause) =>
        OnPlayerArmor(nameof(OnPlayerHeadArmor), 2, id, armor, cause);

    /// <summary>
    /// Shared by both armor kinds: slot 1 is body armor and slot 2 head armor, the same numbers the
    /// damage display uses. Another slot would be treated as head armor by the tests below.
    /// </summary>
    private void OnPlayerArmor(string operation, int slot, int id, int armor, ActionType cause)
    {
        Log(false, "{0}. Id:{1} | Armor:{2} | Cause:{3}", operation, id, armor, cause);
        if (IsLocal(id))
        {
            if (!SetsMaximum(cause))
            {
                m_View.damage.SetStatusValue(slot, armor);
                return;
            }
            m_View.damage.SetStatusMax(slot, armor);
            if (slot == 1)
                m_PlayerLog.AddBodyArmor(armor);
            else
                m_PlayerLog.AddHeadArmor(armor);
            return;
        }
        EnemyDamageController.HealthData health = Competitor(id).m_HealthData;
        if (slot == 1)
        {
            // The current value is written for each cause, the maximum only for a full value: 50
            // at a respawn and then 20 after a shot leaves 20 of 50.
            if (SetsMaximum(cause))
                health.m_MaxBodyArmor = armor;
            health.m_CurrentBodyArmor = armor;
        }
        else
        {
            if (SetsMaximum(cause))
                health.m_MaxHelmetArmor = armor;
            health.m_CurrentHelmetArmor = armor;
        }
    }

    public void OnPlayerMuzzleSize(int id, float muzzleSize)
    {
        Log(false, "{0}. Id:{1} | Size:{2}", nameof(OnPlayerMuzzleSize), id, muzzleSize);
        // One number scales the three axes alike: 0.5 becomes (0.5, 0.5, 0.5).
        if (!IsLocal(id))
            Competitor(id).m_MuzzleSize = new Vector3(muzzleSize);
    }

    public void OnPlayerRotation(int id, Quaternion rotation)
    {
        if (!IsLocal(id))
            Competitor(id).m_Character?.AimTowards(rotation);
    }

    /// <summary>
    /// Replays a player's actions in the order of the list; types without a case are skipped.
    /// Shoot, reload and cover leave the local player to their handlers' own checks, while Restart
    /// applies to the local player too.
    /// </summary>
    public void OnPlayerActions(int id, BaselineActions actions)
    {
        int count = actions.ActionsLength;
        for (int i = 0; i < count; i++)
        {
            switch (actions.Actions(i))
            {
                case ActionType.Shoot:
                case ActionType.HitShoot:
                    OnPlayerShoot(id);
                    break;
                case ActionType.Reload:
                    OnPlayerReload(id);
                    break;
                case ActionType.RelocateStart:
                    // Colliders go together with the visible body, so a character that is
                    // dissolving to relocate can no longer be hit at the old place.
                    if (!IsLocal(id) && Competitor(id).m_Character is { } relocating)
                    {
                        relocating.StartDissolve();
                        relocating.SetCollidersActive(false);
                    }
                    break;
                case ActionType.CoverIn:
                    OnPlayerCoverIn(id);
                    break;
                case ActionType.CoverOut:
                    OnPlayerCoverOut(id);
                    break;
                case ActionType.Restart:
                    OnPlayerReplay(id, Competitor(id).m_Team);
                    break;
            }
        }
    }

    public void OnPlayerShoot(int id)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPlayerShoot), id);
        if (IsLocal(id))
            return;
        CompetitorData c = Competitor(id);
        if (c.m_Character is not { } character)
            return;
        character.OnShoot();
        // Without a muzzle there is neither flash nor shot sound, although OnShoot has already
        // run.
        if (!character.hasMuzzle)
            return;
        character.PlayMuzzle();
        // Shots of competitors who are not friendly are heard even when they are out of sight; a
        // friendly one's only while its character is visible.
        if (!m_View.competitors.IsCompetitorFriendly(c) || character.isVisible)
            character.PlaySound(CompetitorSound.Shoot);
    }

    public void OnPlayerReload(int id) => Log(false, "{0}. Id:{1}", nameof(OnPlayerReload), id);

    public void OnPlayerCoverIn(int id)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPlayerCoverIn), id);
        if (!IsLocal(id))
            m_View.competitors.HideCompetitor(id, true);
    }

    public void OnPlayerCoverOut(int id)
    {
        Log(false, "{0}. Id:{1}", nameof(OnPlayerCoverOut), id);
        if (!IsLocal(id))
            m_View.competitors.HideCompetitor(id, false);
    }

    public void OnPlayerReplay(int id, TeamType side)
    {
        Log(false, "{0}. Id:{1} | Side:{2}", nameof(OnPlayerReplay), id, side);
        m_View.statistics.SetReplaying(side, id, true);
    }

    /// <summary>
    /// Shows a hit on a competitor's character. Health is not changed here; it arrives through
    /// OnPlayerHealth.
    /// </summary>
    public void OnPlayerHit(int id, Vector3 hitPosition, bool bHeadShot)
    {
        if (IsLocal(id))
            return;
        Log(false, "{0}. Id:{1} | Pos:{2} | Headshot:{3}", nameof(OnPlayerHit), id, hitPosition, bHeadShot);
        if (m_View.competitors.GetCompetitor(id) is not { } c)
        {
            Engine.Log.Warning($"{nameof(GameClient)}::{nameof(OnPlayerHit)} no competitor {id}; skipped", this);
            return;
        }
        if (c.m_Character is { } character)
        {
            character.OnHit();
            // Without a pool the character is still told of the hit, with no particle to play.
            character.PlayHitNear(m_OnHitParticlePool != null ? m_OnHitParticlePool.GetUnusedParticle() : null, hitPosition, bHeadShot);
        }
    }

    public void OnSpecialObjectSpawn(int specialObjectId, PlayerSpawn spawn, SpecialObjectType type)
    {
        const string where = nameof(GameClient) + "::" + nameof(OnSpecialObjectSpawn);
        // The & checks both vectors even when the first fails. Without either of them the object
        // is not spawned.
        if (!(ServerVectors.TryVector3(spawn.Position, nameof(spawn.Position), where, out Vector3 position)
              & ServerVectors.TryVector3(spawn.Rotation, nameof(spawn.Rotation), where, out Vector3 rotation)))
            return;
        m_View.specialObjects.OnSpawn(specialObjectId, position, rotation, type);
        Log(false, "{0}. Id:{1} Type:{2} | Pos:{3} | Rot:{4}", nameof(OnSpecialObjectSpawn), specialObjectId, type, position, rotation);
    }

    public void OnSpecialObjectHealth(int specialObjectId, int health, ActionType cause)
    {
        Log(false, "{0}. Id:{1} | Health:{2} | Cause:{3}", nameof(OnSpecialObjectHealth), specialObjectId, health, cause);
        m_View.specialObjects.OnHealth(specialObjectId, health, cause, false);
    }
}
