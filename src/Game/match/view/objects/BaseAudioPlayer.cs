/*
 * Drives an audio source from event channels, lifecycle flags and direct calls. BaseInitialize
 * takes the configured speed and registers the listeners once, from OnEnable or Start, and
 * OnDestroy removes them. Both play methods set pitch and volume just before starting the source.
 * A stop with a duration only arms m_FadeOutProgress; Update then lowers the volume frame by frame
 * and stops the source at the end.
 */
using Engine;
using Fennick.Configs;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick;

/// <summary>
/// Plays sounds on one audio source when its channels fire or when called: plain and one-shot plays, toggling,
/// a timed fade-out, a pitch that stretches the clip over a cooldown, and pause.
/// </summary>
public class BaseAudioPlayer : SceneComponent
{
    public bool m_PlayOnStart;
    public bool m_PlayOnEnable;
    public bool m_ToggleOnPlay;
    public bool m_EventTriggersOneShot;
    public bool m_Loop;
    public float m_Volume = 1f;
    public float m_FadeoutDuration = 1f;
    public GameEvent m_PlayGameEvent;
    public SOEvent m_PlaySOEvent;
    public GameEvent[] m_StopGameEvents = System.Array.Empty<GameEvent>();
    public SOEvent[] m_StopSOEvents = System.Array.Empty<SOEvent>();
    public AudioSource m_TargetAudioSource;
    public float m_ClipSpeed = 1f;
    public CooldownConfig m_CooldownConfigSpeedModifier;

    /// <summary>
    /// Not assigned in this class; a subclass has to set it before a play.
    /// </summary>
    protected AudioClip? m_ClipToPlay;
    /// <summary>
    /// Runs from 1 down during a fade; any negative value means no fade is running.
    /// </summary>
    private float m_FadeOutProgress = -1f;
    private float m_FadoutDurationMultiplier = 1f;
    /// <summary>
    /// The source's volume when the fade began, which the fade scales down from.
    /// </summary>
    private float m_CurrentVolume = 1f;
    private float m_TargetClipSpeed = 1f;
    private bool m_BaseInitialized;

    // made once, so registering and removing them allocates nothing more
    private GameEvent.ValueChangedDelegate? m_GamePlay;
    private GameEvent.ValueChangedDelegate? m_GameStop;
    private Action? m_Play;
    private Action? m_Stop;

    internal float fadeOutProgress => m_FadeOutProgress;

    protected override void Update()
    {
        if (m_FadeOutProgress < 0f)
            return;
        // With a fade of 2 seconds the multiplier is 0.5, so after one second the progress is 0.5
        // and the volume half of what it was at the start.
        m_FadeOutProgress -= Engine.Time.deltaTime * m_FadoutDurationMultiplier;
        if (m_TargetAudioSource != null)
            m_TargetAudioSource.volume = float.Lerp(0f, m_CurrentVolume, System.Math.Clamp(m_FadeOutProgress, 0f, 1f));
        // Reached once per fade, since the negative progress makes the next Update return early.
        if (m_FadeOutProgress < 0f)
            m_TargetAudioSource?.Stop();
    }

    protected override void OnEnable()
    {
        if (!m_PlayOnEnable)
            return;
        // Start may not have run yet, and the speed has to be set before the sound plays.
        BaseInitialize();
        PlaySound();
    }

    protected override void Start()
    {
        BaseInitialize();
        if (m_PlayOnStart)
            PlaySound();
    }

    protected override void OnDestroy() => UnregisterEvents();

    public void BaseInitialize()
    {
        // OnEnable and Start can both get here; without the flag the listeners would be registered
        // twice.
        if (m_BaseInitialized)
            return;
        // Replaces any speed set earlier, so OverwriteSpeed and OverwriteDuration last only when
        // called after initialization.
        m_TargetClipSpeed = m_ClipSpeed;
        RegisterEvents();
        m_BaseInitialized = true;
    }

    public virtual void RegisterEvents()
    {
        m_Play ??= OnPlayTrigger;
        // Binds the overload without parameters, so a stop channel fades over m_FadeoutDuration.
        m_Stop ??= StopSound;
        m_GamePlay ??= OnPlayTrigger;
        m_GameStop ??= StopSound;
        m_PlayGameEvent?.RegisterListener(m_GamePlay);
        m_PlaySOEvent?.Register(m_Play);
        foreach (var stop in m_StopGameEvents ?? System.Array.Empty<GameEvent>())
            stop?.RegisterListener(m_GameStop);
        foreach (var stop in m_StopSOEvents ?? System.Array.Empty<SOEvent>())
            stop?.Register(m_Stop);
    }

    public virtual void UnregisterEvents()
    {
        // The delegates are null until RegisterEvents has run, and then there is nothing to
        // remove.
        if (m_Play == null || m_GamePlay == null || m_Stop == null || m_GameStop == null)
            return;
        m_PlayGameEvent?.UnregisterListener(m_GamePlay);
        m_PlaySOEvent?.Unregister(m_Play);
        foreach (var stop in m_StopGameEvents ?? System.Array.Empty<GameEvent>())
            stop?.UnregisterListener(m_GameStop);
        foreach (var stop in m_StopSOEvents ?? System.Array.Empty<SOEvent>())
            stop?.Unregister(m_Stop);
    }

    private void OnPlayTrigger()
    {
        if (m_EventTriggersOneShot)
            PlaySoundOneShot();
        else
            PlaySound();
    }

    public virtual void PlaySound()
    {
        if (m_TargetAudioSource == null)
            return;
        // In toggle mode a play request during playback becomes a stop, with the usual fade.
        if (m_ToggleOnPlay && m_TargetAudioSource.isPlaying)
        {
            StopSound();
            return;
        }
        m_TargetAudioSource.clip = m_ClipToPlay;
        m_TargetAudioSource.loop = m_Loop;
        ApplySpeed();
        m_TargetAudioSource.volume = m_Volume;
        m_TargetAudioSource.Play();
    }

    public virtual void PlaySoundOneShot()
    {
        if (m_TargetAudioSource == null)
            return;
        ApplySpeed();
        m_TargetAudioSource.volume = m_Volume;
        m_TargetAudioSource.PlayOneShot(m_ClipToPlay);
    }

    /// <summary>
    /// The channels and the toggle stop through here, so an override changes them as well.
    /// </summary>
    public virtual void StopSound() => StopSound(m_FadeoutDuration);

    public virtual void StopSound(float fadeoutDuration)
    {
        if (fadeoutDuration <= 0f)
        {
            StopSoundNow();
            return;
        }
        // Taken from the source rather than m_Volume, so a stop during a running fade continues
        // from the lowered volume instead of jumping up, though over a full new duration.
        m_CurrentVolume = m_TargetAudioSource != null ? m_TargetAudioSource.volume : 1f;
        m_FadoutDurationMultiplier = 1f / fadeoutDuration;
        m_FadeOutProgress = 1f;
    }

    public virtual void StopSoundNow()
    {
        // Cancels a running fade, so Update no longer touches the volume.
        m_FadeOutProgress = -1f;
        m_TargetAudioSource?.Stop();
    }

    public virtual void PauseSound()
    {
        if (m_TargetAudioSource == null)
            return;
        if (m_TargetAudioSource.isPlaying)
            m_TargetAudioSource.Pause();
        else
            m_TargetAudioSource.Resume();
    }

    public virtual void OverwriteSpeed(float speed) => m_TargetClipSpeed = speed;

    /// <summary>
    /// The pitch is the reciprocal of the duration, whatever the clip's length: 2 gives 0.5. Like
    /// OverwriteSpeed, it reaches the source only at the next play.
    /// </summary>
    public virtual void OverwriteDuration(float duration) => m_TargetClipSpeed = 1f / duration;

    private void ApplySpeed()
    {
        // A cooldown with a positive duration wins over any speed set before: a 3 second clip over
        // a 6 second cooldown gets pitch 0.5 and so lasts the whole cooldown.
        if (m_CooldownConfigSpeedModifier != null && m_CooldownConfigSpeedModifier.m_Duration > 0f && m_ClipToPlay != null)
            m_TargetClipSpeed = m_ClipToPlay.length / m_CooldownConfigSpeedModifier.m_Duration;
        m_TargetAudioSource.pitch = m_TargetClipSpeed;
    }
}
