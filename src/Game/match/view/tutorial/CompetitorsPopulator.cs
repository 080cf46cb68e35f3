using Engine;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Fennick.Tutorial;

/// <summary>
/// Makes the competitor records of the tutorial's bots, which no server names offline: one per prepared bot, with
/// its model loaded under it and its mark made hidden.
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
    [SerializeField] private PlayerData[] m_Players = System.Array.Empty<PlayerData>();
    [SerializeField] private int m_BotHealth = 100;
    [SerializeField] private Color m_EnemyColor = new(0.8f, 0.22f, 0.18f, 1f);

    protected override void Awake()
    {
        if (m_Competitors == null)
        {
            Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(Awake)} has no competitor records", this);
            return;
        }
        foreach (var player in m_Players)
        {
            if (player?.m_Object is not { } bot || bot.GetComponent<TutorialPlayerId>() is not { } id)
            {
                Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(Awake)} a bot without a {nameof(TutorialPlayerId)} is left out", this);
                continue;
            }
            if (!m_Competitors.CreateUniqueCompetitor(id.id))
            {
                Log.Error($"{nameof(CompetitorsPopulator)}::{nameof(Awake)} two bots share the id {id.id}", this);
                continue;
            }
            var record = m_Competitors.GetCompetitor(id.id)!;
            record.m_Object = bot;
            record.m_Team = player.m_TeamType;
            record.m_FirstSpawn = false;
            var health = record.m_HealthData;
            health.m_MaxHealth = health.m_CurrentHealth = m_BotHealth;
            if (bot.GetComponent<TutorialItemInstantiate>() is { } loader)
                loader.Initialize(model => OnModelLoaded(record, model));
            else
                OnModelLoaded(record, bot);
        }
    }

    /// <summary>The model's parts join the record: animators in the bot's posture, colliders, sounds and the mark.</summary>
    public void OnModelLoaded(CompetitorData record, SceneObject model)
    {
        int posture = record.m_Object?.GetComponent<BotPosture>()?.posture ?? 0;
        foreach (var switcher in model.GetComponentsInChildren<AnimatorControllerSwitcher>(true))
        {
            if (posture >= 0 && posture < switcher.m_Controllers.Length)
                switcher.SetIndex(posture);
        }
        record.m_Animator.AddRange(model.GetComponentsInChildren<Animator>(true));
        record.m_Colliders ??= model.GetComponentInChildren<ColliderSwitcher>(true);
        record.m_AudioPlayers ??= model.GetComponentInChildren<CompetitorAudioPlayers>(true);
        record.m_Animator.SetAlive(true);
        if (model.GetComponent<EnemyController>() is { } character)
        {
            character.Bind(record);
            character.SetTeamColor(m_EnemyColor);
            record.m_Character = character;
        }
        if (m_MarksHandler != null)
        {
            var slot = model.transform.Find(CompetitorsController.MarkSlotPath) ?? model.transform;
            m_MarksHandler.InitializeMark(record.m_Id, slot, posture);
            m_MarksHandler.HideMark(record.m_Id);
        }
    }

    /// <summary>The record a shot hit: the one whose bot holds the hit target's owner.</summary>
    public static CompetitorData? FindHitCompetitor(CompetitorsController competitors, SceneObject? owner)
    {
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
