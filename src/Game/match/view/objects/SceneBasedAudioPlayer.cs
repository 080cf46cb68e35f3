/*
 * Fades between two sources, one for the menu and one for the location. At match start
 * PlaySceneAudio loads the location's clip, and OnClipLoaded makes its source the active one;
 * PlayMenuMusic switches back without loading. Both set m_ActiveSource and m_OldSource before they
 * call CrossFadeStart, and Update then moves the volumes until the fade is over.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Utils;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick;

/// <summary>
/// The background music: the menu's by default and, once a match starts, the current location's, loaded on demand,
/// with a cross-fade each way. Only one location clip is loaded at a time.
/// </summary>
public class SceneBasedAudioPlayer : SceneComponent
{
    public AudioSource m_TargetAudioSource;
    public AudioSource m_LocationAudioSource;
    public float m_Volume = 1f;
    public float m_CrossfadeDuration = 1f;
    public GameEvent m_MatchStart;
    public SOEvents.SOEvent m_Return;
    public SOEvents.CustomConfigAssetEvent m_LocationEvent;
    public AudioData m_AudioData;

    private AudioSource? m_ActiveSource;
    private AudioSource? m_OldSource;
    /// <summary>
    /// Runs from 0 up to 1 while m_CrossfadeOutProgress runs from 1 down. A negative out value
    /// means that no fade is running, which is also the state at the start.
    /// </summary>
    private float m_CrossfadeInProgress = -1f;
    private float m_CrossfadeOutProgress = -1f;
    private float m_CrossfadeDurationMultiplier = 1f;
    /// <summary>
    /// The old source's volume when the fade began, so that a fade which interrupts another goes
    /// down from the level reached and does not jump.
    /// </summary>
    private float m_CurrentVolume = 1f;
    private ContentHandle<AudioClip> m_LoadHandle;
    private Action<ContentHandle<AudioClip>>? m_OnClipLoaded;
    private Action? m_PlayMenuMusic;
    private Action<bool>? m_OnAudioConfigurationChanged;
    private GameEvent.ValueChangedDelegate? m_PlaySceneAudio;

    internal AudioSource? activeSource => m_ActiveSource;

    internal bool clipLoaded => m_LoadHandle.IsValid();

    protected override void Start()
    {
        if (m_TargetAudioSource != null)
            m_TargetAudioSource.volume = m_Volume;
        m_ActiveSource = m_TargetAudioSource;
        // Progress per second: a duration of 4 gives 0.25, so a frame of 0.02 s moves the fade by
        // 0.005. Zero avoids the division when there is no duration.
        m_CrossfadeDurationMultiplier = m_CrossfadeDuration > 0f ? 1f / m_CrossfadeDuration : 0f;
        m_PlaySceneAudio = PlaySceneAudio;
        m_PlayMenuMusic = PlayMenuMusic;
        m_OnAudioConfigurationChanged = OnAudioConfigurationChanged;
        m_MatchStart?.RegisterListener(m_PlaySceneAudio);
        m_Return?.Register(m_PlayMenuMusic);
        AudioOutput.configurationChanged += m_OnAudioConfigurationChanged;
    }

    protected override void OnDestroy()
    {
        if (m_PlaySceneAudio != null)
            m_MatchStart?.UnregisterListener(m_PlaySceneAudio);
        if (m_PlayMenuMusic != null)
            m_Return?.Unregister(m_PlayMenuMusic);
        if (m_OnAudioConfigurationChanged != null)
            AudioOutput.configurationChanged -= m_OnAudioConfigurationChanged;
        ReleaseHandle();
    }

    public void PlaySceneAudio()
    {
        if (m_LocationAudioSource == null || m_LocationAudioSource.isPlaying || m_AudioData == null)
            return;
        if (m_AudioData.GetData(m_LocationEvent != null ? m_LocationEvent.value : null) is not { } entry)
            return;
        // The handle is about to be overwritten, so the clip it holds has to be given back first.
        ReleaseHandle();
        m_OnClipLoaded ??= OnClipLoaded;
        AddressableUtils.LoadAssetAsync(ref m_LoadHandle, entry.m_AudioClip, m_OnClipLoaded);
    }

    public void OnClipLoaded(ContentHandle<AudioClip> handle)
    {
        // After a failed load nothing is switched, and the music already playing goes on.
        if (!handle.IsValid() || handle.Status != ContentStatus.Succeeded || handle.Result is not { } clip)
            return;
        m_LocationAudioSource.clip = clip;
        m_ActiveSource = m_LocationAudioSource;
        m_OldSource = m_TargetAudioSource;
        CrossFadeStart();
        if (m_OnClipLoaded != null)
            handle.Completed -= m_OnClipLoaded;
    }

    public void PlayMenuMusic()
    {
        m_ActiveSource = m_TargetAudioSource;
        m_OldSource = m_LocationAudioSource;
        CrossFadeStart();
    }

    public void CrossFadeStart()
    {
        if (m_ActiveSource == null)
            return;
        m_ActiveSource.Play();
        // Switches at once and leaves the progress values alone, so this call starts no fade in
        // Update.
        if (m_CrossfadeDuration <= 0f)
        {
            m_ActiveSource.volume = m_Volume;
            m_OldSource?.Stop();
            return;
        }
        m_CurrentVolume = m_OldSource != null ? m_OldSource.volume : 0f;
        m_CrossfadeInProgress = 0f;
        m_CrossfadeOutProgress = 1f;
    }

    protected override void Update()
    {
        if (m_CrossfadeOutProgress < 0f)
            return;
        float step = Engine.Time.deltaTime * m_CrossfadeDurationMultiplier;
        m_CrossfadeInProgress += step;
        m_CrossfadeOutProgress -= step;
        if (m_OldSource != null)
            m_OldSource.volume = float.Lerp(0f, m_CurrentVolume, System.Math.Clamp(m_CrossfadeOutProgress, 0f, 1f));
        if (m_ActiveSource != null)
            m_ActiveSource.volume = float.Lerp(0f, m_Volume, System.Math.Clamp(m_CrossfadeInProgress, 0f, 1f));
        // The test is for below 0, not for 0: with steps of 0.25 the value goes 0.75, 0.5, 0.25,
        // 0, and the old source stops in the fifth frame, at -0.25.
        if (m_CrossfadeOutProgress < 0f)
            m_OldSource?.Stop();
        // The location clip is released only once its source is silent. When the menu source is
        // the old one, the loaded clip is the one now playing and must be kept.
        if (m_OldSource != null && !m_OldSource.isPlaying && !ReferenceEquals(m_OldSource, m_TargetAudioSource))
            ReleaseHandle();
    }

    public void ReleaseHandle() => AddressableUtils.UnregisterAndReleaseHandle(ref m_LoadHandle, m_OnClipLoaded);

    public void OnAudioConfigurationChanged(bool deviceWasChanged) => m_ActiveSource?.Play();
}
