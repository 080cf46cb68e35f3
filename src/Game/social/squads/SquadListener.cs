using System.Globalization;
using Engine;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Copies a squad record into the channels the squad screens show.</summary>
public class SquadListener : SceneComponent
{
    public Fennick.Configs.DataTypes.Events.IntEvent? m_SquadType;
    public StringEvent? m_SquadAvatarId;
    public LongEvent? m_SquadTotalScore;
    public LongEvent? m_SquadWeeklyScore;
    public StringEvent? m_SquadName;
    public StringEvent? m_SquadDescription;

    // The texts come from other players: cut to what the backend lets them write.
    public virtual void OnSquadResponse(SquadResponse data)
    {
        var config = data.config;
        if (config != null)
        {
            m_SquadName?.SetUniqueValue(SquadTexts.Name(config.name));
            m_SquadDescription?.SetUniqueValue(SquadTexts.Description(config.desc));
            if (m_SquadType != null && m_SquadType.value != config.access)
                m_SquadType.value = config.access;
            m_SquadAvatarId?.SetUniqueValue(config.crest.ToString(CultureInfo.InvariantCulture));
        }
        if (m_SquadTotalScore != null)
            m_SquadTotalScore.value = data.totalScore;
        if (m_SquadWeeklyScore != null)
            m_SquadWeeklyScore.value = data.weeklyScore;
    }
}
