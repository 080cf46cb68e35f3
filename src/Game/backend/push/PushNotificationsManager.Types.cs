/*
 * Numbers the entries of the two containers that PushNotificationsManager reads by position: IsOn
 * casts an ESettingType to an index and GetPhrase an EPhraseType. The values must therefore match
 * the order of the container entries; renumbering a member makes it read another switch or phrase.
 */
namespace Fennick.Backend;

public partial class PushNotificationsManager
{
    /// <summary>The switches of <see cref="m_NotificationSettings"/>.</summary>
    public enum ESettingType
    {
        UpgradeDelivery = 0,
        NewDaily = 1,
        ForgottenDaily = 2,
        LootboxDelivery = 3,
        Deeds = 4,
        /// <summary>
        /// The count of the switches above, not a switch itself.
        /// </summary>
        Length = 5,
    }

    /// <summary>The phrases of <see cref="m_NotificationPhrases"/>.</summary>
    public enum EPhraseType
    {
        UpgradeText = 0,
        UpgradeTitle = 1,
        NewDailyText = 2,
        NewDailyTitle = 3,
        ForgottenDailyText = 4,
        ForgottenDailyTitle = 5,
        RetentionShortText = 6,
        RetentionShortTitle = 7,
        RetentionLongText = 8,
        RetentionLongTitle = 9,
        /// <summary>
        /// In both lootbox pairs the title comes before the text, the reverse of the other pairs.
        /// </summary>
        LootboxDeliveryCompletedTitle = 10,
        LootboxDeliveryCompletedText = 11,
        LootboxDeliveryAvailableTitle = 12,
        LootboxDeliveryAvailableText = 13,
        DeedsReminderText = 14,
        DeedsReminderTitle = 15,
    }
}
