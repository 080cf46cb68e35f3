using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.Configs;

/// <summary>The dissolve effect of character models: the material property it drives, its curve and duration.</summary>
public class DissolveAnimationData : ConfigAsset
{
    public string m_PropertyName = "Vector1_D826A068";
    public CurveVariable m_Curve;
    public float m_Duration;
}

/// <summary>A fly-out tween description; its readers are wired in the editor.</summary>
public class FlyOutAnimationData : ConfigAsset
{
    public GameEvent? m_FlyOutTrigger;
    public GameEvent? m_FlyOutFinished;
    public GameEvent? m_FlyInTrigger;
    public GameEvent? m_FlyInFinished;
    public bool m_StartOutOfBounds;
    public float m_DurationMultiplier = 1f;
}
