/*
 * Maps a popup type to a new data record through a table of creator methods. CreatePopup turns the
 * type into its number, uses that as the position in FACTORY and calls the creator found there
 * with the id. PopupInvoke and PopupInvokeBool get their records this way before queueing them.
 * Some creators build a subclass with fields of its own, the others a plain PopupData told apart
 * by its type.
 */
namespace Fennick.UI.MainMenu;

/// <summary>Makes the record of each popup type, indexed by the type's value.</summary>
public static class PopupFactory
{
    /// <summary>
    /// The shared signature lets the table hold creators of different record classes; each one
    /// returns its record as the base PopupData.
    /// </summary>
    public delegate PopupData PopupDelegate(string id);

    /// <summary>
    /// Position is the key: an entry must stand at the numeric value of its popup type. Inserting,
    /// removing or reordering a line shifts the entries after it, and those types would then
    /// silently get another type's record.
    /// </summary>
    public static readonly PopupDelegate[] FACTORY =
    {
        CreateNone,
        CreateReward,
        CreateTalentReward,
        CreateFunds,
        CreateLotboxTable,
        CreateNationUnlock,
        CreateShowBinocularTutorial,
        CreateLevelUpReward,
        CreateGearUnlock,
        CreateResetPlayer,
        CreateIAP,
        CreateRankList,
        NotInSquad,
        Info,
        Rollback,
        WaitingForResponse,
        SquadCrestPurchaseResponse,
        MailFail,
        LootboxDelivery,
        FindPlayer,
        Offer,
        SubscriptionsManage,
        SubscriptionsEnd,
        DeletePlayer,
        ConfirmRemoveFromMute,
        LootboxReward,
    };

    /// <summary>A new record of the type's class; none for a value outside the table.</summary>
    public static PopupData? CreatePopup(EPopupType type, string id)
    {
        int index = (int)type;
        // The table has 26 entries, so 0 to 25 reach a creator, while -1 or 26 gives null instead
        // of an index exception. Callers must handle that null.
        return index >= 0 && index < FACTORY.Length ? FACTORY[index](id) : null;
    }

    public static PopupData CreateNone(string id) => new(id);
    public static PopupData CreateReward(string id) => new RewardData(id);
    public static PopupData CreateTalentReward(string id) => new TalentRewardData(id);
    public static PopupData CreateFunds(string id) => new NoFundsData(id);
    public static PopupData CreateLotboxTable(string id) => new LootboxTableData(id);
    public static PopupData CreateNationUnlock(string id) => new NationUnlockData(id);
    /// <summary>
    /// The record carries the type Dummy, so code that reads popupType sees Dummy and nothing that
    /// names the tutorial.
    /// </summary>
    public static PopupData CreateShowBinocularTutorial(string id) => new(id, EPopupType.Dummy);
    public static PopupData CreateLevelUpReward(string id) => new LevelUpRewardData(id);
    public static PopupData CreateGearUnlock(string id) => new GearUnlockData(id);
    public static PopupData CreateResetPlayer(string id) => new(id, EPopupType.ResetPlayer);
    public static PopupData CreateIAP(string id) => new(id, EPopupType.IAPP);
    public static PopupData CreateRankList(string id) => new(id, EPopupType.RankList);
    public static PopupData NotInSquad(string id) => new(id, EPopupType.NotInSquad);
    public static PopupData Info(string id) => new(id, EPopupType.Info);
    public static PopupData Rollback(string id) => new(id, EPopupType.Rollback);
    public static PopupData WaitingForResponse(string id) => new(id, EPopupType.WaitingForResponse);
    public static PopupData SquadCrestPurchaseResponse(string id) => new(id, EPopupType.SquadCrestPurchaseResponse);
    public static PopupData MailFail(string id) => new(id, EPopupType.MailFail);
    public static PopupData LootboxDelivery(string id) => new(id, EPopupType.LootboxDelivery);
    public static PopupData FindPlayer(string id) => new(id, EPopupType.FindPlayer);
    public static PopupData Offer(string id) => new(id, EPopupType.Offer);
    public static PopupData SubscriptionsManage(string id) => new(id, EPopupType.SubscriptionsManage);
    public static PopupData SubscriptionsEnd(string id) => new(id, EPopupType.SubscriptionsEnd);
    public static PopupData DeletePlayer(string id) => new(id, EPopupType.DeletePlayer);
    public static PopupData ConfirmRemoveFromMute(string id) => new(id, EPopupType.ConfirmRemoveFromMute);
    public static PopupData LootboxReward(string id) => new LootboxRewardPopupData(id);
}
