using Fennick.Configs;

namespace SOEvents;

/// <summary>A channel of identity-only type assets that remembers the value each assignment replaced.</summary>
public class CustomConfigAssetEvent : BaseEvent<CustomConfigAsset>
{
    [NonSerialized]
    private CustomConfigAsset? m_PreviousValue;

    /// <summary>The value replaced by the last assignment, also when the same asset was assigned again.</summary>
    public CustomConfigAsset? previousValue => m_PreviousValue;

    public void SetNull() => value = null!;

    /// <summary>Unique writes compare by asset identity, whatever the asset's own equality says; none equals only none.</summary>
    protected override bool IsSameValue(CustomConfigAsset current, CustomConfigAsset next) => ReferenceEquals(current, next);

    public void TrasferValue(CustomConfigAssetEvent other) => value = other.value;

    protected override void ExecuteBeforeValueChange() => m_PreviousValue = m_RuntimeValue;
}
