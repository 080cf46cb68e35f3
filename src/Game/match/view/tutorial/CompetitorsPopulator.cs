/*
 * Fills the shared competitor list when the scene wakes, so a fighter can then be looked up by its
 * id or by its scene object. A record is built in two steps: CreateCompetitor takes what the bot
 * object itself holds, then OnModelLoaded adds the parts found in the model. The second step runs
 * from the loader's callback, or directly when the bot has no loader, so it must cope with parts
 * that are already there. The running id in m_Id links the steps of Awake, and FindHitCompetitor
 * goes the other way, from a hit object back to its record.
 */
using System.Globalization;
using Engine;
using Fennick.UI.PlayerControl;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Fennick.Tutorial;

/// <summary>
/// Makes the competitor records of the tutorial's bots, which no server names offline: one per prepared bot, in
/// order from the start id, with its model loaded under it and its mark made hidden, then one for the player.
/// </summary>
public class CompetitorsPopulator : SceneComponent
{
    [Serializable]
    public class PlayerData
    {
        public SceneObject? m_Object;
        public FB.TeamType m_TeamType = FB.TeamType.Red;
    }

    [SerializeField] private CompetitorsController? m_Competitors;
    [SerializeField] private MarksHandler? m_MarksHandler;
    [SerializeField] private SceneObject? m_PlayerObject;
    [SerializeField] private FB.TeamType m_PlayerTeam = FB.TeamType.Blue;
    [SerializeField] private int m_Health = 100;
    [SerializeField] private int m_BodyArmor;
    [SerializeField] private int m_HelmetArmor;
    [SerializeField] private PlayerData[] m_Players = System.Array.Empty<PlayerData>();
    /// <summary>
    /// The id of the next record, raised only after a record is made, so an entry without a bot
    /// uses none up. Starting from 5 with three valid bots, the bots get 5, 6 and 7 and the player
    /// 8.
    /// </summary>
    [SerializeField] private int m_Id;
    [SerializeField] private Color m_EnemyColor = new(0.8f, 0.22f, 0.18f, 1f);

    protected override void Awake()
    {
        if (m_Competitors == null)
        {
            Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(Awake)} has no competitor records", this);
            return;
        }
        foreach (var player in m_Players)
            CreateCompetitor(player);
        CreatePlayer();
    }

    public void CreateCompetitor(PlayerData? entry)
    {
        if (m_Competitors == null)
            return;
        if (entry?.m_Object is not { } bot)
        {
            Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(CreateCompetitor)} an entry without a bot is left out", this);
            return;
        }
        if (!m_Competitors.CreateUniqueCompetitor(m_Id))
        {
            Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(CreateCompetitor)} the id {m_Id} is taken; {bot.name} is left out", this);
            return;
        }
        var record = m_Competitors.GetCompetitor(m_Id)!;
        record.m_Object = bot;
        // The invariant culture keeps the digits and sign of the name the same in every locale.
        bot.name = CompetitorsController.ObjectPrefix + m_Id.ToString(CultureInfo.InvariantCulture);
        record.m_FirstSpawn = false;
        record.m_Animator.Clear();
        // These are the animators present before any model is loaded; OnModelLoaded adds the
        // model's own to the same list.
        record.m_Animator.AddRange(bot.GetComponentsInChildren<Animator>(true));
        int posture = bot.GetComponent<BotPosture>()?.posture ?? 0;
        if (bot.GetComponent<LookAt>() is { } lookAt)
            lookAt.characterAnimator = record.m_Animator;
        record.m_Colliders = bot.GetComponentInChildren<ColliderSwitcher>(true);
        if (m_MarksHandler != null)
        {
            // The mark follows the bot's own transform until OnModelLoaded finds a slot in the
            // model to move it to.
            m_MarksHandler.InitializeMark(record.m_Id, bot.transform, posture);
            m_MarksHandler.HideMark(record.m_Id);
        }
        // All lookups on the bot come before the loader starts, because OnModelLoaded fills only
        // the parts that are still null. Done after it, they could replace what the model brought.
        record.m_Dissolve = bot.GetComponentInChildren<DissolveAnimator>(true);
        record.m_AudioPlayers = bot.GetComponentInChildren<CompetitorAudioPlayers>(true);
        // The callback holds the record and not m_Id, which may already belong to a later bot when
        // the model arrives.
        if (bot.GetComponent<TutorialItemInstantiate>() is { } loader)
            loader.Initialize(model => OnModelLoaded(record, model));
        else
            OnModelLoaded(record, bot);
        record.m_Animator.SetAlive(true);
        record.m_Colliders?.SetActive(true);
        // The maximum values matter beyond this point: EnemySpawner copies them back into the
        // current ones each time the bot appears.
        var health = record.m_HealthData;
        health.m_MaxHealth = health.m_CurrentHealth = m_Health;
        health.m_MaxHelmetArmor = health.m_CurrentHelmetArmor = m_HelmetArmor;
        health.m_MaxBodyArmor = health.m_CurrentBodyArmor = m_BodyArmor;
        record.m_Team = entry.m_TeamType;
        m_Id++;
    }

    /// <summary>The player's own record takes the next id, so a bot's aim can find the player among the competitors.</summary>
    public void CreatePlayer()
    {
        if (m_Competitors == null || !m_Competitors.CreateUniqueCompetitor(m_Id))
        {
            Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(CreatePlayer)} no record for the player at id {m_Id}", this);
            return;
        }
        var record = m_Competitors.GetCompetitor(m_Id)!;
        record.m_Object = m_PlayerObject;
        record.m_Team = m_PlayerTeam;
        record.m_FirstSpawn = false;
        m_Id++;
    }

    /// <summary>The model's parts join the record: animators in the bot's posture, colliders, sounds and the mark.</summary>
    public void OnModelLoaded(CompetitorData record, SceneObject model)
    {
        int posture = record.m_Object?.GetComponent<BotPosture>()?.posture ?? 0;
        foreach (var switcher in model.GetComponentsInChildren<AnimatorControllerSwitcher>(true))
        {
            // A posture outside the switcher's list leaves its controller as it is: with two
            // controllers, postures 0 and 1 are applied and 2 is not.
            if (posture >= 0 && posture < switcher.m_Controllers.Length)
                switcher.SetIndex(posture);
        }
        var animators = model.GetComponentsInChildren<Animator>(true);
        foreach (var animator in animators)
        {
            // Without a loader the model is the bot itself, whose animators CreateCompetitor has
            // already added, so they must not go in twice.
            if (!record.m_Animator.animators.Contains(animator))
                record.m_Animator.AddAnimator(animator);
        }
        if (record.m_Object is { } bot)
        {
            foreach (var action in bot.GetComponentsInChildren<IBotAnimated>(true))
                action.AddAnimators(animators);
        }
        // A part found on the bot itself wins over one in the model.
        record.m_Colliders ??= model.GetComponentInChildren<ColliderSwitcher>(true);
        record.m_AudioPlayers ??= model.GetComponentInChildren<CompetitorAudioPlayers>(true);
        record.m_Dissolve ??= model.GetComponentInChildren<DissolveAnimator>(true);
        record.m_Animator.SetAlive(true);
        if (model.GetComponent<EnemyController>() is { } character)
        {
            character.Bind(record);
            character.SetTeamColor(m_EnemyColor);
            record.m_Character = character;
        }
        // the model's mark slot stands over its head
        if (m_MarksHandler != null && model.transform.Find(CompetitorsController.MarkSlotPath) is { } slot)
        {
            // Visibility is read before the mark is set up again on the slot, and a hidden mark is
            // hidden again afterwards, so a model that loads late does not reveal its bot.
            bool visible = m_MarksHandler.IsMarkVisible(record.m_Id);
            m_MarksHandler.InitializeMark(record.m_Id, slot, posture);
            if (!visible)
                m_MarksHandler.HideMark(record.m_Id);
        }
    }

    /// <summary>The record a shot hit: the one whose bot holds the hit target's owner.</summary>
    public static CompetitorData? FindHitCompetitor(CompetitorsController competitors, SceneObject? owner)
    {
        // Climbs from the hit object to the root and stops at the first object that has a record.
        // For a hit on a head under a body under a bot, the third step matches. A null owner, or a
        // chain without a record, gives null.
        for (var current = owner; current != null; current = current.transform.parent?.sceneObject)
        {
            var records = competitors.m_Competitors;
            for (int i = 0; i < records.Count; i++)
            {
                if (records[i].m_Object == current)
                    return records[i];
            }
        }
        return null;
    }
}
