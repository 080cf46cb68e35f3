using Engine;
using SOEvents;
using EngineSlider = Engine.UI.Slider;

namespace Fennick.UI.Elements;

/// <summary>Shows a stored float setting on the standard slider beside it, once, without notifying its listeners.</summary>
public class SliderValueLoad : SceneComponent
{
    [SerializeField] protected StringEvent m_CachedPropertyName;

    protected override void Start()
    {
        var slider = GetComponent<EngineSlider>();
        if (slider == null || m_CachedPropertyName == null)
            return;
        var key = m_CachedPropertyName.value;
        slider.SetValueWithoutNotify(string.IsNullOrEmpty(key) ? 1f : StoredSettings.GetFloat(key, 1f));
    }
}
