using System.Numerics;
using Engine;
using Fennick.Player;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>The client's record of one player of the match (the local player has one too).</summary>
public class CompetitorData
{
    public int m_Id;
    public string? m_ProfileId;
    public string? m_Name;
    public string? m_Nation;
    public int m_Level;
    public bool m_Hidden;
    /// <summary>A profile arrived since the last spawn: the next spawn rebuilds the character.</summary>
    public bool m_New;
    public Sprite? m_Portrait;
    public FB.TeamType m_Team;
    public EnemyDamageController.HealthData m_HealthData = new();
    /// <summary>The character; none until the first spawn.</summary>
    public SceneObject? m_Object;
    public CharacterAnimator m_Animator = new();
    public AimingAnimator? m_AimingAnimator;
    public ColliderSwitcher? m_Colliders;
    public DissolveAnimator? m_Dissolve;
    public CompetitorAudioPlayers? m_AudioPlayers;
    public EquipmentLoader? m_Loader;
    public int m_WeaponName;
    public int m_HelmetId;
    public int m_ArmorName;
    public int m_Camo;
    public Vector3 m_MuzzleSize;
    public bool m_FirstSpawn = true;
    public bool m_Revenge;

    /// <summary>What the match client drives of the character, once spawned; none before.</summary>
    public ICompetitorCharacter? m_Character;

    public CompetitorData(int id) => m_Id = id;
}

public partial class EnemyDamageController
{
    /// <summary>The client's copy of one competitor's health and armour.</summary>
    public class HealthData
    {
        public int m_CurrentHealth;
        public int m_CurrentBodyArmor;
        public int m_CurrentHelmetArmor;
        public int m_MaxHealth;
        public int m_MaxBodyArmor;
        public int m_MaxHelmetArmor;
    }
}
