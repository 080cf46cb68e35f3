/*
 * Steps through a list of clips, one per play call, and wraps round at the end. Awake records the
 * starting index and the clip count, which the playing and resetting code relies on, so it has to
 * run first. Both play methods let CurrentClip check the index, pass the clip to the base player,
 * move the index on and then start the sound. Stops and the registered reset events all lead to
 * ResetOrder.
 */
using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick;

/// <summary>Plays its clips in turn, each at its own speed; every stop and every reset channel starts the order again.</summary>
public class SwitchingAudioPlayer : BaseAudioPlayer
{
    [Serializable]
    public class SwitchingAudioClips
    {
        public AudioClip m_AudioClip;
        public float m_ClipSpeed = 1f;
    }

    public SwitchingAudioClips[] m_AudioClips = System.Array.Empty<SwitchingAudioClips>();
    public int m_PlayClipIndex;
    public SOEvent[] m_ResetToFirstClipSOEvents = System.Array.Empty<SOEvent>();
    public GameEvent[] m_ResetToFirstClipGameEvents = System.Array.Empty<GameEvent>();

    private int m_OriginalFirstIndex;
    private int m_ClipAmmount;
    private Action? m_Reset;
    private GameEvent.ValueChangedDelegate? m_GameReset;

    internal int playClipIndex => m_PlayClipIndex;

    protected override void Awake()
    {
        // The index set beforehand is the start of the order, which need not be 0; ResetOrder
        // returns to it.
        m_OriginalFirstIndex = m_PlayClipIndex;
        m_ClipAmmount = m_AudioClips?.Length ?? 0;
    }

    public override void RegisterEvents()
    {
        // ResetOrder is wrapped once per delegate type and kept, so UnregisterEvents passes the
        // same instances that were registered.
        m_Reset ??= ResetOrder;
        m_GameReset ??= ResetOrder;
        foreach (var reset in m_ResetToFirstClipSOEvents ?? System.Array.Empty<SOEvent>())
            reset?.Register(m_Reset);
        foreach (var reset in m_ResetToFirstClipGameEvents ?? System.Array.Empty<GameEvent>())
            reset?.RegisterListener(m_GameReset);
        base.RegisterEvents();
    }

    public override void UnregisterEvents()
    {
        // Both are null until RegisterEvents has run; without it only the base class unregisters.
        if (m_Reset != null && m_GameReset != null)
        {
            foreach (var reset in m_ResetToFirstClipSOEvents ?? System.Array.Empty<SOEvent>())
                reset?.Unregister(m_Reset);
            foreach (var reset in m_ResetToFirstClipGameEvents ?? System.Array.Empty<GameEvent>())
                reset?.UnregisterListener(m_GameReset);
        }
        base.UnregisterEvents();
    }

    public override void PlaySound()
    {
        if (CurrentClip(nameof(PlaySound)) is not { } clip)
            return;
        m_ClipToPlay = clip.m_AudioClip;
        // Set before the base call so the sound starts at this clip's speed; PlaySoundOneShot
        // leaves the speed as it is.
        base.OverwriteSpeed(clip.m_ClipSpeed);
        Advance();
        base.PlaySound();
    }

    public override void PlaySoundOneShot()
    {
        if (CurrentClip(nameof(PlaySoundOneShot)) is not { } clip)
            return;
        m_ClipToPlay = clip.m_AudioClip;
        Advance();
        base.PlaySoundOneShot();
    }

    public override void StopSound()
    {
        ResetOrder();
        base.StopSound();
    }

    public override void StopSound(float fadeoutDuration)
    {
        ResetOrder();
        base.StopSound(fadeoutDuration);
    }

    public override void StopSoundNow()
    {
        ResetOrder();
        base.StopSoundNow();
    }

    public void ResetOrder() => m_PlayClipIndex = m_OriginalFirstIndex;

    public void OverwriteSpeed(int clipIndex, float speed)
    {
        if (m_AudioClips == null || clipIndex < 0 || clipIndex >= m_AudioClips.Length || m_AudioClips[clipIndex] == null)
        {
            Engine.Log.Error($"{nameof(SwitchingAudioPlayer)}::{nameof(OverwriteSpeed)} no clip {clipIndex} on {sceneObject.name}; skipped", this);
            return;
        }
        // Stored on the clip entry, so PlaySound picks it up the next time this clip's turn comes.
        m_AudioClips[clipIndex].m_ClipSpeed = speed;
    }

    // an index past the clips (content error) is logged and the play skipped
    private SwitchingAudioClips? CurrentClip(string caller)
    {
        // An empty list has a count of 0 and is turned away here, which also keeps Advance from
        // dividing by zero.
        if (m_ClipAmmount <= 0 || m_PlayClipIndex < 0 || m_PlayClipIndex >= m_ClipAmmount || m_AudioClips[m_PlayClipIndex] == null)
        {
            Engine.Log.Error($"{nameof(SwitchingAudioPlayer)}::{caller} no clip {m_PlayClipIndex} of {m_ClipAmmount} on {sceneObject.name}; skipped", this);
            return null;
        }
        return m_AudioClips[m_PlayClipIndex];
    }

    /// <summary>
    /// With three clips and a start index of 1 the order is 1, 2, 0, 1.
    /// </summary>
    private void Advance() => m_PlayClipIndex = (m_PlayClipIndex + 1) % m_ClipAmmount;
}
