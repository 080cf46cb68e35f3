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

    [NonSerialized] private int m_LoadCount;
    [NonSerialized] private readonly List<BaseRewardDisplay> m_Displays = new();

    private Action? m_OnIconLoadComplete;

    private Action iconLoadComplete => m_OnIconLoadComplete ??= OnIconLoadComplete;

    public int loadCount => m_LoadCount;

    protected override void OnDestroy() => ReleaseEntries();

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
        ReleaseEntries();
        m_LoadCount = levelUp.displayData.Count;
        m_Animator?.ResetToTarget();
        if (m_LoadCount == 0)
            m_Animator?.ForwardsAnimationStart();
        foreach (var reward in levelUp.displayData)
        {
            var entry = m_Pool?.GetObject().GetComponent<BaseRewardDisplay>();
            if (entry == null)
            {
                // nothing will report for it
                OnIconLoadComplete();
                continue;
            }
            entry.RegisterIconLoad(iconLoadComplete);
            m_Displays.Add(entry);
            entry.SetRewardDisplay(reward);
        }
    }

    private void OnIconLoadComplete()
    {
        m_LoadCount--;
        if (m_LoadCount == 0)
            m_Animator?.ForwardsAnimationStart();
    }

    private void ReleaseEntries()
    {
        foreach (var entry in m_Displays)
        {
            if (entry)
                entry.UnregisterIconLoad(iconLoadComplete);
        }
        m_Displays.Clear();
    }
}
