using Fennick.VarnexData;

namespace Fennick.Animation;

/// <summary>A battle medal earned during the match, shown by the medal carousel.</summary>
public class MedalAnimationData : CarouselAnimationData
{
    public MedalAnimationData(EBattleMedalTypes type) => m_Type = type;

    public EBattleMedalTypes m_Type { get; }
}
