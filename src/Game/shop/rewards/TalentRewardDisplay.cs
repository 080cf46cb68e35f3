using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The popup of the talents a reward brings, one entry each; a claim adds their trait points in one write.</summary>
public class TalentRewardDisplay : PopupDisplay
{
    [SerializeField] private SceneObjectPool? m_RewardItems;
    [SerializeField] private LongEvent? m_TraitPoints;
    [SerializeField] private IntEvent? m_ClaimTalentId;

    [NonSerialized] private TalentRewardData? m_RewardData;

    /// <summary>Where the entries publish the talent chosen; the entries are wired to it, the popup only carries it.</summary>
    public IntEvent? claimTalentId => m_ClaimTalentId;

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        if (data is not TalentRewardData talents)
            return;
        m_RewardData = talents;
        if (m_RewardItems == null)
            return;
        m_RewardItems.FreeAll();
        var entries = m_RewardItems.ReserveObjects(talents.data.Count);
        for (int i = 0; i < entries.Length; i++)
            entries[i].GetComponent<SingleTalentRewardDisplay>()?.SetData(talents.data[i], i);
    }

    public override void FinishClaim()
    {
        if (m_RewardData == null || m_TraitPoints == null)
            return;
        long sum = 0;
        foreach (var talent in m_RewardData.data)
            sum += talent.traitCount;
        m_TraitPoints.value += sum;
    }
}
