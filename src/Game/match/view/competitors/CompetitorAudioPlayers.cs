using Engine;

namespace Fennick;

/// <summary>A character's sounds, one audio player per kind; an entry may be empty.</summary>
public class CompetitorAudioPlayers : SceneComponent
{
    public enum EAudioType
    {
        Shoot = 0,
        Hit = 1,
        Death = 2,
        Glint = 3,
        Mark = 4,
    }

    public BaseAudioPlayer?[] m_AudioPlayerList = new BaseAudioPlayer?[5];

    public void PlaySound(EAudioType audioType)
    {
        int index = (int)audioType;
        if (m_AudioPlayerList != null && index >= 0 && index < m_AudioPlayerList.Length && m_AudioPlayerList[index] is { } player)
            player.PlaySound();
    }

    /// <summary>The weapon's own shot sound goes in here once the weapon has loaded.</summary>
    public void ReplaceAudioPlayer(EAudioType audioType, BaseAudioPlayer? replacement)
    {
        int index = (int)audioType;
        if (index < 0)
            return;
        if (m_AudioPlayerList == null || index >= m_AudioPlayerList.Length)
            System.Array.Resize(ref m_AudioPlayerList, index + 1);
        m_AudioPlayerList[index] = replacement;
    }
}
