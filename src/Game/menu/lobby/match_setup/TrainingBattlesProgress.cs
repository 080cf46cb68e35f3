using Engine;
using SOEvents;

namespace Fennick.Location;

/// <summary>
/// The training flags that play reads, from the account's first-battle tutorial progress: once the tutorial has been
/// started (and so finished or left by the player) both training stages count as done, so only an account that never
/// opened the tutorial plays training matches. The progress comes with the account, so the flags follow it on
/// every read of the stored progress.
/// </summary>
public class TrainingBattlesProgress : SceneComponent
{
    /// <summary>The tutorial's progress values: nothing yet, started (the first step), finished (its last steps).</summary>
    public const int k_NotStarted = 0, k_Started = 1, k_Finished = 2;

    [SerializeField] private IntEvent? m_FirstBattleTutorial;
    [SerializeField] private BoolEvent? m_TrainingBattlesCompleted;
    [SerializeField] private BoolEvent? m_Training2BattlesCompleted;

    [NonSerialized] private Action? m_OnProgress;

    protected override void Awake()
    {
        m_FirstBattleTutorial?.Register(m_OnProgress ??= Apply);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (m_OnProgress != null)
            m_FirstBattleTutorial?.Unregister(m_OnProgress);
    }

    /// <summary>Both stages at once: the second stage has no tutorial of its own that the menu offers.</summary>
    public void Apply()
    {
        bool done = (m_FirstBattleTutorial?.value ?? k_NotStarted) >= k_Started;
        Set(m_TrainingBattlesCompleted, done);
        Set(m_Training2BattlesCompleted, done);
    }

    private static void Set(BoolEvent? flag, bool done)
    {
        if (flag != null && flag.value != done)
            flag.value = done;
    }
}
