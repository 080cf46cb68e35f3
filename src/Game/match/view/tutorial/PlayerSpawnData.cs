using System.Numerics;
using Engine;
using Fennick.Configs;

namespace Fennick.Tutorial;

/// <summary>The spawn points of the tutorial player: place, first view, posture and view limits of each.</summary>
public class PlayerSpawnData : ConfigAsset
{
    [Serializable]
    public class PlayerSpawn
    {
        public string m_SpawnName = "";
        public Vector3 m_Position;
        public Vector3 m_Rotation;
        public CharacterPosture? m_Posture;
        public RotationLimits m_RotationLimit = new();
    }

    public PlayerSpawn[] m_Data = System.Array.Empty<PlayerSpawn>();

    public int lenght => m_Data.Length;

    public PlayerSpawn this[int index] => m_Data[index];
}
