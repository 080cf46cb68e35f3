using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// The tutorial's sound switch: on sets music and sound volumes to full, off to silence. The volumes are the player's
/// stored settings, so the ones found at creation are put back when the tutorial ends.
/// </summary>
public class TutorialSoundToggler : SceneComponent
{
    [SerializeField] private FloatEvent? m_MusicVolume;
    [SerializeField] private FloatEvent? m_SoundVolume;
    [SerializeField] private BoolEvent? m_TutorialSoundOn;

    [NonSerialized] private Action? m_OnToggle;
    [NonSerialized] private float m_PlayerMusicVolume;
    [NonSerialized] private float m_PlayerSoundVolume;
    [NonSerialized] private bool m_HoldsPlayerVolumes;

    protected override void Awake()
    {
        if (m_TutorialSoundOn == null)
            return;
        m_PlayerMusicVolume = m_MusicVolume != null ? m_MusicVolume.value : 0f;
        m_PlayerSoundVolume = m_SoundVolume != null ? m_SoundVolume.value : 0f;
        m_HoldsPlayerVolumes = true;
        m_TutorialSoundOn.Register(m_OnToggle ??= ToggleSound);
        m_TutorialSoundOn.value = m_SoundVolume != null && m_SoundVolume.value > 0f;
    }

    protected override void OnDestroy()
    {
        if (m_OnToggle != null)
            m_TutorialSoundOn?.Unregister(m_OnToggle);
        RestorePlayerVolumes();
    }

    protected override void OnApplicationQuit() => RestorePlayerVolumes();

    private void RestorePlayerVolumes()
    {
        if (!m_HoldsPlayerVolumes)
            return;
        m_HoldsPlayerVolumes = false;
        if (m_MusicVolume != null)
            m_MusicVolume.value = m_PlayerMusicVolume;
        if (m_SoundVolume != null)
            m_SoundVolume.value = m_PlayerSoundVolume;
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
