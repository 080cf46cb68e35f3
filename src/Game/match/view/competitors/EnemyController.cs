using System.Globalization;
using System.Numerics;
using Engine;
using Fennick.Particles;

namespace Fennick;

/// <summary>
/// What the match client drives of one competitor's character: its animators, aim, dissolve, hit colliders and sounds,
/// taken from the competitor's record when the character is made. It also keeps a small registry of enemy objects
/// (add, remove, hide with a material) for views that place plain enemy models.
/// </summary>
public class EnemyController : SceneComponent, ICompetitorCharacter
{
    public Material m_HideMaterial;
    /// <summary>Renderers that take the spawn's team colour.</summary>
    public MeshRenderer[] m_TeamColored = System.Array.Empty<MeshRenderer>();

    public List<EnemyData> m_Enemies = new();

    private CompetitorData? m_Record;
    private Renderer? m_FirstRenderer;
    private Muzzle? m_Muzzle;
    private Glint? m_Glint;
    private OnHit? m_OnHit;

    [Serializable]
    public class EnemyData
    {
        public int m_Id;
        public Material? m_OriginalMaterial;
        public EnemyDamageController.HealthData m_HealthData = new();
        public SceneObject? m_Object;
    }

    /// <summary>Links the character to its record; the record's animator fan-out already holds the character's animators.</summary>
    public void Bind(CompetitorData record)
    {
        m_Record = record;
        m_FirstRenderer = GetComponentInChildren<Renderer>(true);
    }

    public void SetTeamColor(Color color)
    {
        foreach (var renderer in m_TeamColored)
        {
            if (renderer != null)
                renderer.material.color = color;
        }
    }

    // ----- the character

    // found on first use and again once gone: a loaded weapon brings its own muzzle flash
    private Muzzle? muzzle => m_Muzzle != null ? m_Muzzle : m_Muzzle = GetComponentInChildren<Muzzle>(true);

    private Glint? glint => m_Glint != null ? m_Glint : m_Glint = GetComponentInChildren<Glint>(true);

    private OnHit? onHit => m_OnHit != null ? m_OnHit : m_OnHit = GetComponentInChildren<OnHit>(true);

    public Vector3 position => transform.position;

    public bool isVisible => m_FirstRenderer != null && m_FirstRenderer.isVisible;

    public bool hasGlint => glint != null;

    public bool hasMuzzle => muzzle != null;

    public void OnShoot() => m_Record?.m_Animator.OnShoot();

    public void OnHit() => m_Record?.m_Animator.OnHit();

    public void ResetDisoriented() => m_Record?.m_Animator.ResetDisoriented();

    public void SetAlive(bool alive) => m_Record?.m_Animator.SetAlive(alive);

    public void DelayedOnCover(float delay, bool inCover)
    {
        if (m_Record != null)
            StartRoutine(m_Record.m_Animator.DelayedOnCover(delay, inCover));
    }

    public void StartDissolve() => m_Record?.m_Dissolve?.StartAnimation();

    public void SetCollidersActive(bool active) => m_Record?.m_Colliders?.SetActive(active);

    public void PlaySound(CompetitorSound sound) => m_Record?.m_AudioPlayers?.PlaySound((CompetitorAudioPlayers.EAudioType)sound);

    public void SetGlintActive(bool active) => glint?.ActivateToggle(active);

    public void PlayGlint(Vector3 at) => glint?.Play(at);

    public void PlayMuzzle() => muzzle?.Play();

    public void PlayHitNear(ParticleSystem? particle, Vector3 hitPosition, bool headShot) =>
        onHit?.PlayNear(particle, hitPosition, headShot);

    public void AimTowards(Quaternion rotation)
    {
        if (m_Record?.m_AimingAnimator is not { } aiming)
            return;
        aiming.SetHorizontal(transform.rotation, rotation);
        aiming.SetVertical(m_Record.m_Animator, EngineMath.QuaternionToEuler(rotation).X);
    }

    // ----- the registry

    public void AddEnemy(int id, SceneObject template, Vector3 position, Vector3 rotation)
    {
        var data = GetEnemyData(id);
        if (data != null && data.m_Object != null)
            DestroyImmediate(data.m_Object);
        bool added = data == null;
        data ??= new EnemyData();
        data.m_Id = id;
        data.m_Object = Instantiate(template);
        data.m_Object.name = "Player" + id.ToString(CultureInfo.InvariantCulture);
        data.m_Object.transform.SetPositionAndRotation(position, EngineMath.EulerToQuaternion(rotation));
        data.m_HealthData = new EnemyDamageController.HealthData();
        data.m_OriginalMaterial = data.m_Object.GetComponent<Renderer>()?.sharedMaterial;
        if (added)
            m_Enemies.Add(data);
    }

    public void RemoveEnemy(int id)
    {
        var data = GetEnemyData(id);
        if (data == null)
            return;
        if (data.m_Object != null)
            DestroyImmediate(data.m_Object);
        m_Enemies.Remove(data);
    }

    public void HideEnemy(int id, bool bHidden)
    {
        if (GetEnemyData(id)?.m_Object?.GetComponent<Renderer>() is { } renderer)
            renderer.sharedMaterial = bHidden ? m_HideMaterial : GetEnemyData(id)!.m_OriginalMaterial;
    }

    public List<EnemyData> GetEnemyDataList() => m_Enemies;

    /// <summary>The index of the first enemy of the id, −1 when none.</summary>
    public int FindEnemyIndex(int id)
    {
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            if (m_Enemies[i].m_Id == id)
                return i;
        }
        return -1;
    }

    public EnemyData? GetEnemyData(int id)
    {
        int index = FindEnemyIndex(id);
        return index < 0 ? null : m_Enemies[index];
    }
}
