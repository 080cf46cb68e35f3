/*
 * Carries a config asset and passes it to callbacks, with the replaced asset readable through
 * previousValue during the notification.
 */
namespace Fennick.Configs.DataTypes.Events;

/// <summary>Keeps the value each write replaced.</summary>
public class CustomConfigAssetEvent : ValueEvent<CustomConfigAsset, CustomConfigAssetEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(CustomConfigAsset value);

    [NonSerialized]
    private CustomConfigAsset? m_PreviousValue;

    public CustomConfigAsset? previousValue => m_PreviousValue;

    public override CustomConfigAsset value
    {
        get => m_Value;
        set
        {
            // Must run before the store, or the old asset is lost; writing A, B, B leaves B as the
            // previous value.
            m_PreviousValue = m_Value;
            m_Value = value;
            Notify(value);
        }
    }

    /// <summary>
    /// Goes through the setter, so callbacks are notified with null.
    /// </summary>
    public void SetNull() => value = null!;

    protected override void Call(ValueChangedDelegate callback, CustomConfigAsset value) => callback(value);
}
