/*
 * Turns a bound reward into icon-and-number entries taken from an object pool. Enabling the column
 * or binding another observable runs Apply, which returns the old entries to the pool and adds new
 * ones. Icons come from two containers, one indexed by fixed currency numbers and one by talent
 * type name.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Containers;
using Fennick.Events;
using Fennick.UI.MainMenu;
using Reward = Fennick.VarnexData.Reward;
using Fennick.VarnexData;

namespace Fennick.Table;

/// <summary>One pooled entry per amount present in a reward, in a fixed currency order.</summary>
public class RewardCollumn : OwnBindingColumn<Reward>
{
    // Talent types by their names, as the backend writes them.
    private static readonly string[] s_TalentTypes = { "Free", "Soft", "Hard", "Extra", "Rare" };

    public SpriteContainer? m_CurencyIcons;
    /// <summary>
    /// Indexed by a name's position in s_TalentTypes, so 0 is Free and 4 is Rare; both orders must
    /// match.
    /// </summary>
    public SpriteContainer? m_TalentIcons;

    [NonSerialized]
    private SceneObjectPool? m_Pool;

    /// <summary>The bound observable (none until bound).</summary>
    public BaseEvent<Reward>? m_ValueEvent => binding.observable;

    public BaseEvent<Reward>? valueEvent
    {
        set => binding.Bind(value);
    }

    protected override void Awake() => m_Pool = GetComponent<SceneObjectPool>();

    protected override void Apply(Reward value) => OnValueChanged(value);

    protected virtual void OnValueChanged(Reward? reward)
    {
        // A null reward leaves the entries already shown in place, whereas a reward with a null
        // apply clears them.
        if (reward is null || m_Pool is null)
            return;
        m_Pool.FreeAll();
        var apply = reward.apply;
        if (apply is null)
            return;
        // Call order is display order: gold 50 and pmp 3 alone give two entries, with sprites 0
        // and 5.
        AddEntry(apply.gold, CurrencyIcon(0));
        AddEntry(apply.diamond, CurrencyIcon(1));
        AddEntry(apply.traitPoint, CurrencyIcon(2));
        AddEntry(apply.talentLvl, TalentIcon(reward.talentType));
        AddEntry(apply.pmp, CurrencyIcon(5));
        AddEntry(apply.smen, CurrencyIcon(6));
    }

    private void AddEntry(long? amount, Sprite? icon)
    {
        // Only null skips the entry; an amount of 0 still gets one.
        if (amount is not { } count)
            return;
        var entry = m_Pool!.GetObject();
        entry.GetComponent<SingleRewardDisplay>()?.SetRewardDisplay(count.ToString(CultureInfo.CurrentCulture), icon);
    }

    private Sprite? CurrencyIcon(int index) => m_CurencyIcons is not null && index < m_CurencyIcons.length ? m_CurencyIcons[index] : null;

    // An unknown talent type shows the amount without an icon.
    private Sprite? TalentIcon(string? talentType)
    {
        for (int i = 0; i < s_TalentTypes.Length; i++)
        {
            // Case and outer spaces are ignored, so " soft " matches index 1.
            if (string.Equals(s_TalentTypes[i], talentType?.Trim(), StringComparison.OrdinalIgnoreCase))
                return m_TalentIcons is not null && i < m_TalentIcons.length ? m_TalentIcons[i] : null;
        }
        return null;
    }
}
