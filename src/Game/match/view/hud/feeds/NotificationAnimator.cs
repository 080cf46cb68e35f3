/*
 * Queues hits and writes each one into a line slot when the base feed releases it. Start begins
 * loading the sprites that are known only by key, and OnIconLoaded puts each result into its
 * HitIcon, which Write reads through IconOf. An entry released before its icon has loaded is
 * therefore shown without one. The load handles are held from Start and given back in OnDestroy.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using FB = Fennick.FlatBuffers;

namespace Fennick.UI.PlayerControl;

/// <summary>The kill and hit feed: attacker, an icon for the kind of hit, target, names coloured by side.</summary>
public class NotificationAnimator : FeedAnimator<NotificationAnimator.NotificationData>, IKillFeed
{
    [Serializable]
    public class DataDisplay
    {
        public Text m_TextLeft;
        public Image m_HitIcon;
        public Text m_TextRight;
    }

    [Serializable]
    public class HitIcon
    {
        public ScoreMaskUtils.MaskOffsets m_HitMaskOffset;
        public Sprite? m_Icon;
        // content holds no sprites: the icon is named by its key and loaded when the feed starts
        public AssetReference<Sprite>? m_IconKey;
        [NonSerialized] internal ContentHandle<Sprite> m_Handle;
    }

    [Serializable]
    public class TeamColor
    {
        public Color m_Color = Color.White;
        public StatisticsData m_Team;
    }

    public struct NotificationData
    {
        public string m_TextLeft;
        public string m_TextRight;
        public long m_HitMask;
        public FB.TeamType m_TeamLeft;
        public FB.TeamType m_TeamRight;
    }

    public DataDisplay[] m_NotificationDataDisplays = Array.Empty<DataDisplay>();
    public List<HitIcon> m_HitIcons = new();
    public List<TeamColor> m_TeamColors = new();

    protected override void Start()
    {
        base.Start();
        foreach (var icon in m_HitIcons)
        {
            // A sprite already assigned wins over the key, so nothing is loaded for it.
            if (icon == null || icon.m_Icon != null || icon.m_IconKey == null || !icon.m_IconKey.RuntimeKeyIsValid())
                continue;
            var entry = icon;
            // Stored before subscribing, because OnIconLoaded compares the handle it gets with
            // this field.
            entry.m_Handle = ContentKeys.LoadAssetAsync<Sprite>(entry.m_IconKey.key);
            if (entry.m_Handle.IsValid())
                entry.m_Handle.Completed += handle => OnIconLoaded(entry, handle);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var icon in m_HitIcons)
        {
            if (icon == null || !icon.m_Handle.IsValid())
                continue;
            ContentKeys.Release(icon.m_Handle);
            // Cleared so that a completion arriving later no longer matches and cannot store a
            // released sprite.
            icon.m_Handle = default;
        }
    }

    private static void OnIconLoaded(HitIcon icon, ContentHandle<Sprite> handle)
    {
        if (handle != icon.m_Handle)
            return;
        if (handle.Status != ContentStatus.Succeeded || handle.Result == null)
        {
            Log.Warning($"{nameof(NotificationAnimator)}::{nameof(OnIconLoaded)} the icon of {icon.m_HitMaskOffset} {Fennick.Utils.AddressableUtils.DebugHandle(handle)} did not load; its lines show none");
            return;
        }
        icon.m_Icon = handle.Result;
    }

    public void AddNotificationToQueue(string text1, string text2, long mask, FB.TeamType team1, FB.TeamType team2) =>
        Enqueue(new NotificationData { m_TextLeft = text1 ?? string.Empty, m_TextRight = text2 ?? string.Empty, m_HitMask = mask, m_TeamLeft = team1, m_TeamRight = team2 });

    protected override bool Write(in NotificationData data, int slot)
    {
        // A slot without a display still counts as written, so the base's lines and slot index
        // keep moving together.
        if (slot >= m_NotificationDataDisplays.Length || m_NotificationDataDisplays[slot] is not { } display)
            return true;
        WritePlain(display.m_TextLeft, data.m_TextLeft, ColorOf(data.m_TeamLeft));
        WritePlain(display.m_TextRight, data.m_TextRight, ColorOf(data.m_TeamRight));
        if (display.m_HitIcon != null)
        {
            display.m_HitIcon.sprite = IconOf(data.m_HitMask);
            // an image without a sprite would draw a plain block
            display.m_HitIcon.enabled = display.m_HitIcon.sprite != null;
        }
        return true;
    }

    /// <summary>
    /// The first entry with the team's id decides; a team without one is drawn white, and its line
    /// is still shown.
    /// </summary>
    private Color ColorOf(FB.TeamType team)
    {
        foreach (var entry in m_TeamColors)
        {
            if (entry?.m_Team != null && entry.m_Team.GetTeamId() == team)
                return entry.m_Color;
        }
        return Color.White;
    }

    /// <summary>
    /// List order is the priority: if the mask scores above zero for both the first and the third
    /// entry, the first one's icon is used. A match whose sprite is missing returns null at once
    /// and does not fall through to later entries.
    /// </summary>
    private Sprite? IconOf(long mask)
    {
        foreach (var icon in m_HitIcons)
        {
            if (icon != null && ScoreMaskUtils.GetScoreValue(mask, icon.m_HitMaskOffset) > 0)
                return icon.m_Icon;
        }
        return null;
    }
}
