using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Fennick.Player;
using FB = Fennick.FlatBuffers;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The match scene's records of the other players and their characters: made when the server first names a player,
/// spawned, hidden in cover and rebuilt when another profile takes the slot.
/// </summary>
public class CompetitorsController : SceneComponent, ICompetitorsController
{
    public const string ObjectPrefix = "Competitor_";

    public const string MarkSlotPath = "Model/MarkSlot";

    public GameEvent? m_MatchEndEvent;
    /// <summary>Optional: without it the competitors carry no marks.</summary>
    public MarksHandler? m_MarksHandler;
    /// <summary>Seconds before a competitor with a new profile is rebuilt.</summary>
    public float m_OnConnectSpawnDelay = 0.5f;
    /// <summary>Character template per nation index; a nation without one takes the first.</summary>
    public SceneObject[] m_CharacterTemplates = System.Array.Empty<SceneObject>();
    public List<CompetitorData> m_Competitors = new();
    public FB.TeamType m_PersonalTeam;

    // one waiting replacement per competitor: a later spawn report restarts it
    private readonly Dictionary<int, Routine> m_Replacements = new();
    private GameEvent.ValueChangedDelegate? m_ResetCompetitors;

    public FB.TeamType personalTeam
    {
        set => SetPersonalTeam(value);
    }

    protected override void Start()
    {
        if (m_MatchEndEvent == null)
            return;
        m_ResetCompetitors = ResetCompetitors;
        m_MatchEndEvent.RegisterListener(m_ResetCompetitors);
    }

    protected override void OnDestroy()
    {
        if (m_ResetCompetitors != null)
            m_MatchEndEvent?.UnregisterListener(m_ResetCompetitors);
    }

    public bool CreateUniqueCompetitor(int competitorId)
    {
        if (FindCompetitorIndex(competitorId) >= 0)
            return false;
        m_Competitors.Add(new CompetitorData(competitorId));
        return true;
    }

    public int FindCompetitorIndex(int competitorId)
    {
        for (int i = 0; i < m_Competitors.Count; i++)
        {
            if (m_Competitors[i].m_Id == competitorId)
                return i;
        }
        return -1;
    }

    public CompetitorData? GetCompetitor(int competitorId)
    {
        int index = FindCompetitorIndex(competitorId);
        return index < 0 ? null : m_Competitors[index];
    }

    public List<CompetitorData> GetAllCompetitors() => m_Competitors;

    public void SetCompetitorTeam(int competitorId, FB.TeamType team)
    {
        if (GetCompetitor(competitorId) is { } record)
            record.m_Team = team;
    }

    public void SetPersonalTeam(FB.TeamType team) => m_PersonalTeam = team;

    public bool IsCompetitorFriendly(CompetitorData competitor) => competitor.m_Team == m_PersonalTeam;

    public void HideCompetitor(int competitorId, bool bHide)
    {
        if (GetCompetitor(competitorId) is not { } record)
            return;
        record.m_Hidden = bHide;
        record.m_Animator.SetCover(bHide);
    }

    /// <summary>The character template of a nation index: the first one stands in for a nation without one.</summary>
    public SceneObject? Template(int nationIndex)
    {
        if (nationIndex >= 0 && nationIndex < m_CharacterTemplates.Length && m_CharacterTemplates[nationIndex] != null)
            return m_CharacterTemplates[nationIndex];
        return m_CharacterTemplates.Length > 0 ? m_CharacterTemplates[0] : null;
    }

    public void SetCompetitorSpawn(int id, int nationIndex, FB.PostureState posture, Vector3 position, Vector3 rotation, Color color)
    {
        if (Template(nationIndex) is not { } template)
        {
            Engine.Log.Error($"{nameof(CompetitorsController)}::{nameof(SetCompetitorSpawn)} no character template for nation {nationIndex}", this);
            return;
        }
        SetCompetitorSpawn(id, template, position, rotation, posture, color);
    }

    public void SetCompetitorSpawn(int competitorId, SceneObject template, Vector3 position, Vector3 rotation, FB.PostureState posture, Color color)
    {
        if (GetCompetitor(competitorId) is not { } record)
            return;
        int postureIndex = (int)posture;
        if (record.m_Object == null)
            Create(record, template, competitorId);
        record.m_Object!.SetActive(true);

        if (record.m_FirstSpawn)
        {
            SetPositionAndRotation(record, position, rotation);
            LoadEquipment(record, postureIndex, color);
            // stays in cover until the server reports the competitor out of it
            ResetAnimatorsAndColliders(record, postureIndex, false);
            record.m_Dissolve?.EndAnimation();
            record.m_FirstSpawn = false;
            record.m_New = false;
        }
        else if (record.m_New)
        {
            record.m_Animator.SetCover(true);
            if (m_Replacements.Remove(competitorId, out var waiting))
                StopRoutine(waiting);
            m_Replacements[competitorId] = StartRoutine(ReplaceCompetitor(record, template, position, rotation, postureIndex, color));
        }
        else
        {
            SetPositionAndRotation(record, position, rotation);
            ResetAnimatorsAndColliders(record, postureIndex, true);
            Retint(record, color);
            record.m_Dissolve?.EndAnimation();
        }
        InitializeMark(record, postureIndex);
        m_MarksHandler?.HideMark(competitorId);
    }

    /// <summary>The mark floats over the character's "Model/MarkSlot", which moves with its pose, or over the character itself without one.</summary>
    private void InitializeMark(CompetitorData record, int postureIndex)
    {
        if (m_MarksHandler == null || record.m_Object == null)
            return;
        var slot = record.m_Object.transform.Find(MarkSlotPath) ?? record.m_Object.transform;
        m_MarksHandler.InitializeMark(record.m_Id, slot, postureIndex);
    }

    public IEnumerator ReplaceCompetitor(CompetitorData record, SceneObject template, Vector3 position, Vector3 rotation, int postureIndex, Color color)
    {
        yield return new WaitSeconds(m_OnConnectSpawnDelay);
        m_Replacements.Remove(record.m_Id);
        m_MarksHandler?.DestroyMark(record.m_Id);
        if (record.m_Object != null)
            DestroyImmediate(record.m_Object);
        Create(record, template, record.m_Id);
        SetPositionAndRotation(record, position, rotation);
        LoadEquipment(record, postureIndex, color);
        ResetAnimatorsAndColliders(record, postureIndex, true);
        record.m_Dissolve?.EndAnimation();
        record.m_New = false;
        InitializeMark(record, postureIndex);
    }

    public void Create(CompetitorData record, SceneObject template, int id)
    {
        var character = Instantiate(template, transform);
        character.name = ObjectPrefix + id.ToString(CultureInfo.InvariantCulture);
        // switched on first: the fan-out takes the animators active in the new character
        character.SetActive(true);
        record.m_Object = character;
        record.m_Animator.animators = new List<Animator>(character.GetComponentsInChildren<Animator>(false));
        record.m_AimingAnimator = character.GetComponent<AimingAnimator>();
        record.m_Colliders = character.GetComponentInChildren<ColliderSwitcher>(true);
        record.m_Dissolve = character.GetComponentInChildren<DissolveAnimator>(true);
        record.m_AudioPlayers = character.GetComponentInChildren<CompetitorAudioPlayers>(true);
        record.m_Loader = character.GetComponent<EquipmentLoader>();
        var enemy = character.GetComponent<EnemyController>() ?? character.AddComponent<EnemyController>();
        enemy.Bind(record);
        record.m_Character = enemy;
    }

    public void SetPositionAndRotation(CompetitorData record, Vector3 position, Vector3 rotation)
    {
        if (record.m_Object == null)
            return;
        record.m_Object.transform.position = position;
        record.m_Object.transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, rotation.Y, 0f));
        record.m_AimingAnimator?.SetVertical(record.m_Animator, rotation.X);
    }

    /// <summary>
    /// Dresses the character for the spawn through its equipment loader; a character without one keeps its own
    /// models and takes the spawn's team colour.
    /// </summary>
    public void LoadEquipment(CompetitorData record, int postureIndex, Color color)
    {
        if (record.m_Loader is not { } loader)
        {
            (record.m_Character as EnemyController)?.SetTeamColor(color);
            return;
        }
        loader.SetAnimator(record.m_Animator);
        loader.AddEquipment((int)EquipmentLoader.EquipmentType.Weapon, record.m_WeaponName);
        loader.AddEquipment((int)EquipmentLoader.EquipmentType.Armor, record.m_ArmorName);
        loader.SetCamo(record.m_Camo);
        loader.AddHelmet(record.m_HelmetId);
        loader.LoadEquipment(postureIndex, record.m_MuzzleSize, color, null, true);
        // the side shows while the pieces load: only the body is there to tint yet
        loader.SetSpawnBasedColor(color);
    }

    /// <summary>A respawn keeps the dress and takes the spawn's colour.</summary>
    private static void Retint(CompetitorData record, Color color)
    {
        if (record.m_Loader != null)
            record.m_Loader.SetSpawnBasedColor(color);
        else
            (record.m_Character as EnemyController)?.SetTeamColor(color);
    }

    public void ResetAnimatorsAndColliders(CompetitorData record, int postureIndex, bool disableCover)
    {
        if (record.m_Object == null)
            return;
        foreach (var switcher in record.m_Object.GetComponentsInChildren<AnimatorControllerSwitcher>(true))
        {
            if (postureIndex >= 0 && postureIndex < switcher.m_Controllers.Length)
                switcher.SetIndex(postureIndex);
        }
        record.m_Animator.SetAlive(true);
        record.m_Animator.SetCover(true);
        record.m_Colliders?.SetActive(true);
        if (disableCover)
            StartRoutine(record.m_Animator.DelayedOnCover(1f, false));
    }

    /// <summary>At the match end: the records and characters stay for the results; the marks go back to their pool.</summary>
    public void ResetCompetitors()
    {
        if (m_MarksHandler != null)
        {
            foreach (var record in m_Competitors)
                m_MarksHandler.DestroyMark(record.m_Id);
        }
        foreach (var routine in m_Replacements.Values)
            StopRoutine(routine);
        m_Replacements.Clear();
    }
}
