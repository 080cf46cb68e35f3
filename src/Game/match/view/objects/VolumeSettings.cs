using Engine;

namespace Fennick;

/// <summary>
/// Applies a linear volume (0 to 1) to one exposed mixer parameter in decibels. The stored value is read once, when
/// created; after that every change of the volume channel is applied and stored under the parameter's name.
/// </summary>
public class VolumeSettings : SceneComponent
{
    private const float k_MinimumLinear = 0.0001f;

    public AudioMixer m_AudioMixer;
    public SOEvents.StringEvent m_PropertyName;
    public SOEvents.FloatEvent m_PropertyValue;

    private Action? m_SetValues;

    private string? propertyName => m_PropertyName != null && !string.IsNullOrEmpty(m_PropertyName.value) ? m_PropertyName.value : null;

    protected override void Awake()
    {
        if (propertyName is not { } key)
        {
            Engine.Log.Error($"{nameof(VolumeSettings)}::{nameof(Awake)} no mixer parameter named on {sceneObject.name}", this);
            return;
        }
        float stored = StoredSettings.GetFloat(key, 1f);
        Apply(key, stored);
        // written before registering, so the first raise neither stores nor applies again
        if (m_PropertyValue != null)
        {
            m_PropertyValue.value = stored;
            m_SetValues = SetValues;
            m_PropertyValue.Register(m_SetValues);
        }
    }

    protected override void OnDestroy()
    {
        if (m_SetValues != null)
            m_PropertyValue?.Unregister(m_SetValues);
    }

    public void SetValues()
    {
        if (propertyName is not { } key || m_PropertyValue == null)
            return;
        float value = m_PropertyValue.value;
        Apply(key, value);
        StoredSettings.SetFloat(key, value);
    }

    private void Apply(string key, float linear)
    {
        if (m_AudioMixer == null)
        {
            Engine.Log.Error($"{nameof(VolumeSettings)}::{nameof(Apply)} no mixer on {sceneObject.name}", this);
            return;
        }
        float v = System.Math.Clamp(linear, k_MinimumLinear, 1f);
        m_AudioMixer.SetFloat(key, 20f * MathF.Log10(v));
    }
}
