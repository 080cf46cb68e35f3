using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The pooled entries a reward popup shows and the icon loads it waits for: the popup's fade starts once, after the
/// last entry has reported (at once when every entry keeps its icon or there is none).
/// </summary>
public sealed class RewardEntryFade
{
    private readonly List<BaseRewardDisplay> m_Displays = new();
    private readonly Action m_OnIconLoadComplete;
    private AlphaAnimator? m_Animator;
    private int m_LoadCount;
    // while the entries are being made an entry that reports at once must not start the fade before the next one counts
    private bool m_Building;

    public RewardEntryFade() => m_OnIconLoadComplete = OnIconLoadComplete;

    /// <summary>Icons still loading.</summary>
    public int loadCount => m_LoadCount;

    public IReadOnlyList<BaseRewardDisplay> displays => m_Displays;

    /// <summary>Hides the popup for the entries to come (the ones before are released).</summary>
    public void Begin(AlphaAnimator? animator)
    {
        Release();
        m_Animator = animator;
        m_LoadCount = 0;
        m_Building = true;
        animator?.ResetToTarget();
    }

    /// <summary>A new entry from the pool showing the record; an object without an entry component is skipped.</summary>
    public void Add(SceneObjectPool? pool, RewardDisplayData record)
    {
        var entry = pool?.GetObject().GetComponent<BaseRewardDisplay>();
        if (entry == null)
            return;
        m_LoadCount++;
        entry.RegisterIconLoad(m_OnIconLoadComplete);
        m_Displays.Add(entry);
        entry.SetRewardDisplay(record);
    }

    /// <summary>All entries are made: the fade starts now when none is still loading.</summary>
    public void End()
    {
        m_Building = false;
        if (m_LoadCount == 0)
            m_Animator?.ForwardsAnimationStart();
    }

    /// <summary>Lets go of the entries in use.</summary>
    public void Release()
    {
        foreach (var entry in m_Displays)
        {
            if (entry)
                entry.UnregisterIconLoad(m_OnIconLoadComplete);
        }
        m_Displays.Clear();
    }

    private void OnIconLoadComplete()
    {
        m_LoadCount--;
        if (m_LoadCount == 0 && !m_Building)
            m_Animator?.ForwardsAnimationStart();
    }
}
