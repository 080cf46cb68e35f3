/*
 * Shows the rewards of one level-up record as pooled entries and leaves it to RewardEntryFade to
 * start the fade when the last icon has reported.
 */
using Engine;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>The level-up popup: the rewards of the new rank, hidden until their icons have loaded; the rewards themselves are applied elsewhere.</summary>
public class LevelUpRewardDisplay : PopupDisplay
{
    [SerializeField] private SceneObject? m_ReconReward;
    [SerializeField] private SceneObject? m_Rewards;
    [SerializeField] private SceneObjectPool? m_Pool;
    [SerializeField] private AlphaAnimator? m_Animator;

    [NonSerialized] private readonly RewardEntryFade m_Entries = new();

    public int loadCount => m_Entries.loadCount;

    /// <summary>
    /// Unregisters the callback from the entries, so an icon that finishes later does not call into
    /// a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => m_Entries.Release();

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        if (data is not LevelUpRewardData levelUp)
            return;
        if (m_ReconReward)
            m_ReconReward!.SetActive(levelUp.hasRecon);
        if (m_Rewards)
            m_Rewards!.SetActive(levelUp.hasRewards);
        m_Pool?.FreeAll();
        // Begin must precede the first Add: it zeroes the load count and holds the fade back,
        // since an entry without a load reports while it is still being added.
        m_Entries.Begin(m_Animator);
        foreach (var reward in levelUp.displayData)
            m_Entries.Add(m_Pool, reward);
        m_Entries.End();
    }
}
