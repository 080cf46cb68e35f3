using Engine;

namespace SOEvents;

/// <summary>
/// Binds one value channel to the stored setting "Cashe_" + the channel's name: loaded when created, stored on every change.
/// A stored value that cannot be read is logged and the channel keeps its value; the component still follows the channel.
/// </summary>
public abstract class BaseCaching<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public const string KeyFormat = "Cashe_{0}";

    public EventType m_Event;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    public string key => string.Format(System.Globalization.CultureInfo.InvariantCulture, KeyFormat, m_Event.name);

    public EventType valueEvent => m_Event;

    protected override void Awake()
    {
        try
        {
            Load();
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"{GetType().Name}::Load stored \"{key}\" cannot be read ({e.Message}); {m_Event.name} keeps its value");
        }
        m_Event.Register(OnChange);
    }

    protected override void OnDestroy() => m_Event?.Unregister(OnChange);

    private void OnValueChange() => Save();

    public abstract void Load();

    public abstract void Save();
}
