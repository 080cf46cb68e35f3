/*
 * Receives waiting rewards and decides by code whether each updates a daily-reward asset, becomes
 * one or two popups, or is claimed at once. OnCreate posts the id, and HandleCreated looks the
 * reward up and branches on its code. A reward shown as a popup stays unclaimed here until
 * m_ClaimEvent fires with its id, which leads to Claim. A reward that yields no popup is claimed
 * straight away.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using MenuDailyRewardData = Fennick.Configs.DailyRewardData;
using RewardPopup = Fennick.UI.MainMenu.RewardData;
using Reward = Fennick.VarnexData.Reward;

namespace Fennick.Backend;

/// <summary>
/// Turns the backend's waiting rewards into popups, daily-reward state and claims. Item callbacks give only the id
/// on the pump thread; everything else runs on the main thread.
/// </summary>
public class RewardModuleHandler : SceneComponent
{
    public const int k_DefaultCode = 6;
    /// <summary>
    /// One day in milliseconds: 24 × 60 × 60 × 1000.
    /// </summary>
    private const long k_OneDay = 86_400_000;

    public PopupDataList m_PopupData;
    public StringEvent m_ClaimEvent;
    public VarnexVariable m_VarnexVariable;
    public PhraseIdContainer m_RewardPhrases;
    public MenuDailyRewardData m_DailyGoldData;
    public MenuDailyRewardData m_DailyDiamondData;

    private Varnex.Modules.Reward? m_RewardModule;

    protected override void Awake() => m_ClaimEvent?.Register(Claim);

    protected override void OnDestroy() => m_ClaimEvent?.Unregister(Claim);

    public void Setup(Varnex.Modules.Reward module)
    {
        ArgumentNullException.ThrowIfNull(module);
        m_RewardModule = module;
        var factory = module.GetFactory();
        factory.GetOnCreateDispatcher().Register(OnCreate, false);
        factory.GetOnRemoveDispatcher().Register(OnRemove, false);
    }

    public void Claim()
    {
        // The event is registered without an argument, so the id to claim is read from its current
        // value.
        if (m_ClaimEvent != null)
        {
            Claim(m_ClaimEvent.value);
        }
    }

    public void Claim(string? id)
    {
        // An empty id, or one the module no longer holds, is ignored.
        if (Find(id) is { } reward)
        {
            reward.Claim(false);
        }
    }

    /// <summary>Pump thread: only the id is taken; the reward is looked up again on the main thread.</summary>
    public void OnCreate(Varnex.Context.BaseData item, bool cached)
    {
        var id = new Varnex.Context.Reward(item.GetRef()).GetIdentifier();
        Async.SendToMainThread(() => HandleCreated(id));
    }

    public void OnRemove(Varnex.Context.BaseData item, bool cached)
        => Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Reward::Remove: " + new Varnex.Context.Reward(item.GetRef()).GetIdentifier());

    public void HandleCreated(string? id)
    {
        // The reward may have gone between the pump thread's post and this call; then there is
        // nothing to do.
        if (Find(id) is not { } context)
        {
            return;
        }
        var code = context.GetCode();
        var now = (long)(m_VarnexVariable != null ? m_VarnexVariable.varnexTime : 0);
        switch (code)
        {
            // These two codes are left alone: no popup, no claim.
            case 0:
            case 1:
                break;
            case 7:
            case 100:
                RecheckDailyReward(m_DailyGoldData, now, context);
                break;
            case 8:
            case 101:
                RecheckDailyReward(m_DailyDiamondData, now, context);
                break;
            case 10:
            case 11:
            {
                Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Reward::Create: Leaderboard prize received");
                var reward = Read<Reward>(context);
                // One reward can give both popups, for instance when it holds gold and a talent
                // level. They share the id.
                var popup = CreateReward(reward, id!, code);
                var talent = CreateTalentReward(reward, id!);
                Push(popup);
                Push(talent);
                // The claim happens here just when neither popup exists, since no popup could then
                // lead to it.
                if (popup == null && talent == null)
                {
                    context.Claim(false);
                }
                break;
            }
            default:
            {
                // The default code is passed instead of the real one, so these popups carry phrase
                // 6 whatever their code.
                var popup = CreateReward(Read<Reward>(context), id!, k_DefaultCode);
                if (popup != null)
                {
                    Push(popup);
                }
                else
                {
                    context.Claim(false);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Claims a daily reward whose end has passed and copies its id, end and day to the asset.
    /// Unreadable data leaves both untouched.
    /// </summary>
    public void RecheckDailyReward(MenuDailyRewardData? asset, long now, Varnex.Context.Reward context)
    {
        var data = Read<VarnexData.DailyRewardData>(context);
        if (data == null)
        {
            return;
        }
        // An end equal to now is not yet past. The asset below is still updated after the claim.
        if ((long)data.end < now)
        {
            context.Claim(true);
        }
        if (asset != null)
        {
            asset.id = context.GetIdentifier() ?? string.Empty;
            // The asset's end lies one day before the reward's: 186,400,000 becomes 100,000,000.
            asset.end = (long)data.end - k_OneDay;
            asset.day = (int)data.day;
        }
    }

    /// <summary>A popup for a reward the popup can show; a code without a phrase shows as the default one.</summary>
    public RewardPopup? CreateReward(Reward? reward, string id, int code)
    {
        if (reward?.apply is not { } apply)
        {
            return null;
        }
        // Trait points count here only without a talent level, because with one CreateTalentReward
        // carries them. A reward of level 3 and 2 trait points thus gives the talent popup alone.
        var shows = (apply.traitPoint != null && apply.talentLvl == null)
            || apply.gold != null || apply.diamond != null || apply.pmp != null || apply.smen != null || apply.rank != null || apply.box != null;
        if (!shows)
        {
            return null;
        }
        var phrases = m_RewardPhrases != null ? m_RewardPhrases.length : 0;
        // With 12 phrases code 10 is kept; with 8 it falls back to 6. The value is written into
        // the reward that was passed in.
        reward.phrase = code >= 0 && code < phrases ? code : k_DefaultCode;
        // The popup record holds the reward inside a display reward of one place.
        return new RewardPopup(id) { m_Data = new Fennick.UI.MainMenu.Reward { count = 1, rewards = reward } };
    }

    public TalentRewardData? CreateTalentReward(Reward? reward, string id)
    {
        // Without a talent level there is no talent popup, even if trait points are present.
        if (reward?.apply?.talentLvl is not { } level)
        {
            return null;
        }
        try
        {
            var popup = new TalentRewardData(id);
            popup.Add(new TalentRewardData.TalentData(level, reward.apply.traitPoint ?? 0, reward.talentType ?? string.Empty));
            return popup;
        }
        catch (ArgumentException e)
        {
            // The null returned here lets HandleCreated claim the reward if it has no other popup
            // either.
            Log.Error($"{nameof(RewardModuleHandler)}::{nameof(CreateTalentReward)} the reward {id} names no talent type: {e.Message}");
            return null;
        }
    }

    private void Push(PopupData? popup)
    {
        // Null is accepted, so HandleCreated can pass both results on without checking them first.
        if (popup != null)
        {
            m_PopupData?.PushBack(popup);
        }
    }

    private Varnex.Context.Reward? Find(string? id)
    {
        if (m_RewardModule == null || string.IsNullOrEmpty(id))
        {
            return null;
        }
        var found = m_RewardModule.GetFactory().Get(id);
        // A reference of 0 counts as not found, so callers need to test for null alone.
        return found.GetRef() == 0 ? null : new Varnex.Context.Reward(found.GetRef());
    }

    // A reward text that does not read is logged and treated as none.
    private static T? Read<T>(Varnex.Context.Reward context) where T : class
    {
        try
        {
            // For popup rewards the null from a failed read leads to an immediate claim; for daily
            // rewards it stops the recheck.
            return context.GetData<T>();
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(RewardModuleHandler)}::{nameof(Read)} the reward {context.GetIdentifier()} cannot be read: {e.Message}");
            return null;
        }
    }
}
