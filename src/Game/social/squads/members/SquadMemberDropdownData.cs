using System.Numerics;
using Engine;

namespace Fennick.Table.Squads;

/// <summary>What the pressed member row tells the one shared drop-down: where its edit button is and whom it edits.</summary>
public class SquadMemberDropdownData : ConfigAsset
{
    [NonSerialized]
    public Vector3 m_Position;
    [NonSerialized]
    public float m_ButtonHalfHeight;
    [NonSerialized]
    public float m_ButtonWidth;
    [NonSerialized]
    public string? m_Id;
}
