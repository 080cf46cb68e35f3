/*
 * Read-only views over optional channels: each property reads its channel's current value on every
 * access, and falls back to 0 or null when that channel is unset.
 */
using Engine;
using SOEvents;

namespace Fennick;

/// <summary>The signed-in player's summary as channels.</summary>
public class PlayerInformation : ConfigAsset
{
    public IntEvent m_Rank;
    public StringEvent m_PlayerId;
    public StringEvent m_PlayerName;
    public StringEvent m_SquadName;
    public StringEvent m_CrestId;

    public int rank => m_Rank != null ? m_Rank.value : 0;

    public string? playerId => m_PlayerId?.value;

    public string? playerName => m_PlayerName?.value;

    public string? squadName => m_SquadName?.value;

    public string? crestId => m_CrestId?.value;
}
