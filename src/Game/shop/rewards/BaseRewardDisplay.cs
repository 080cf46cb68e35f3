using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A pooled list entry of one reward: its icon and count. The popup that shows it waits for the icon through the
/// load-finished callbacks; an entry that keeps its icon reports at once and loads nothing.
/// </summary>
public class BaseRewardDisplay : SceneComponent
{
    public const string s_IncorrectFormat = "EventDisplay::IncorrectFormat:";

    [SerializeField] protected Text? m_Count;
    [SerializeField] protected Image? m_Icon;

    [NonSerialized] protected BaseFormat? m_Format;
    [NonSerialized] protected AssetReferenceValue? m_IconReference;
    [NonSerialized] protected readonly List<Action> m_OnIconLoadFinished = new();
    [NonSerialized] protected bool m_Created;

    private Action<ContentHandle<Sprite>>? m_OnIconLoaded;

    private Action<ContentHandle<Sprite>> iconLoaded => m_OnIconLoaded ??= OnIconLoaded;

    protected override void Awake()
    {
        m_Format = GetComponentInChildren<BaseFormat>(true);
        m_Created = true;
        m_IconReference?.LoadAsset(iconLoaded);
    }

    protected override void OnDestroy() => m_IconReference?.Release(iconLoaded);

    public void RegisterIconLoad(Action callback) => m_OnIconLoadFinished.Add(callback);

    public void UnregisterIconLoad(Action callback) => m_OnIconLoadFinished.Remove(callback);

    public void SetRewardDisplay(RewardDisplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // the same icon again, or none: no load follows, so the waiting popup hears now
        if (data.icon == null || ReferenceEquals(data.icon, m_IconReference))
            IconLoadFinished();
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, data.icon, iconLoaded, m_Created);
        if (m_Count != null)
        {
            m_Count.enabled = data.count > 0;
            if (data.count > 0)
                m_Count.text = GetText(data.count);
        }
        SetRewardDisplayInternal(data);
    }

    protected virtual void SetRewardDisplayInternal(RewardDisplayData data) { }

    public string GetText(long count)
    {
        string plain = count.ToString(CultureInfo.CurrentCulture);
        if (m_Format == null)
            return plain;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, m_Format.GetFormat(), plain);
        }
        catch (FormatException)
        {
            Log.Warning(s_IncorrectFormat + sceneObject.name, this);
            return plain;
        }
    }

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null)
            m_Icon.sprite = handle.Result;
        IconLoadFinished();
    }

    private void IconLoadFinished()
    {
        // a callback may unregister itself: walk a copy
        foreach (var callback in m_OnIconLoadFinished.ToArray())
            callback();
    }
}
