/*
 * Hands m_AudioClip to the base player on each play call, so a clip assigned later counts from the
 * next play.
 */
using Engine;

namespace Fennick;

/// <summary>Plays one fixed clip.</summary>
public class SingleAudioPlayer : BaseAudioPlayer
{
    public AudioClip m_AudioClip;

    public override void PlaySound()
    {
        m_ClipToPlay = m_AudioClip;
        base.PlaySound();
    }

    public override void PlaySoundOneShot()
    {
        m_ClipToPlay = m_AudioClip;
        base.PlaySoundOneShot();
    }
}
