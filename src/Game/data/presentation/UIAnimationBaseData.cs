/*
 * Describes a tween purely as data and holds no playback logic. Triggers and finish reports exist
 * in two event kinds side by side, GameEvent and SOEvent. SwitchableUIAnimationBaseData listens to
 * both kinds of trigger for each direction and skips those left unassigned, so a description may
 * use either kind or both.
 */
using Engine;
using Fennick.Configs;
using SOEvents;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.Elements;

/// <summary>One tween description: the channels that start it and report its end, its easing and its length.</summary>
public class UIAnimationBaseData : ConfigAsset
{
    [SerializeField] public GameEvent m_BackwardsTrigger;
    [SerializeField] public GameEvent m_BackwardsFinished;
    [SerializeField] public GameEvent m_ForwardsTrigger;
    [SerializeField] public GameEvent m_ForwardsFinished;
    [SerializeField] public SOEvent m_BackwardsTriggerSO;
    [SerializeField] public SOEvent m_BackwardsFinishedSO;
    [SerializeField] public SOEvent m_ForwardsTriggerSO;
    [SerializeField] public SOEvent m_ForwardsFinishedSO;
    [SerializeField] public bool m_StartsFinishedBackwards;
    [SerializeField] public bool m_StartOnEnable;
    [SerializeField] public bool m_SetInitialOnAnimationStart;
    [SerializeField] public CurveVariable m_Curve;
    [SerializeField] public float m_Duration;
}
