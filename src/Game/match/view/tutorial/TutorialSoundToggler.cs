using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>The tutorial's sound switch: on sets music and sound volumes to full, off to silence.</summary>
public class TutorialSoundToggler : SceneComponent
{
    [SerializeField] private FloatEvent? m_MusicVolume;
    [SerializeField] private FloatEvent? m_SoundVolume;
    [SerializeField] private BoolEvent? m_TutorialSoundOn;

    [NonSerialized] private Action? m_OnToggle;

    protected override void Awake()
    {
        if (m_TutorialSoundOn == null)
            return;
        m_TutorialSoundOn.Register(m_OnToggle ??= ToggleSound);
        m_TutorialSoundOn.value = m_SoundVolume != null && m_SoundVolume.value > 0f;
    }

    protected override void OnDestroy()
    {
        if (m_OnToggle != null)
            m_TutorialSoundOn?.Unregister(m_OnToggle);
    }

    public void ToggleSound()
    {
        float volume = m_TutorialSoundOn != null && m_TutorialSoundOn.value ? 1f : 0f;
        if (m_MusicVolume != null)
            m_MusicVolume.value = volume;
        if (m_SoundVolume != null)
            m_SoundVolume.value = volume;
    }
}
