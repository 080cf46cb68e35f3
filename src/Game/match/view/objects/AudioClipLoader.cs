using Engine;
using Engine.Content;
using Fennick.Utils;

namespace Fennick;

/// <summary>
/// Loads a clip by its content key (sounds are content files, not fields) into an audio source or a single-clip
/// player, and plays the source once loaded when asked to.
/// </summary>
public class AudioClipLoader : SceneComponent
{
    public AssetReference m_Clip = new();
    public AudioSource m_Target;
    public SingleAudioPlayer m_Player;
    public bool m_PlayWhenLoaded = true;

    private ContentHandle<AudioClip> m_Handle;
    private Action<ContentHandle<AudioClip>>? m_Loaded;

    protected override void Start()
    {
        m_Loaded = Loaded;
        AddressableUtils.LoadAssetAsync(ref m_Handle, m_Clip, m_Loaded);
    }

    private void Loaded(ContentHandle<AudioClip> handle)
    {
        if (handle.Status != ContentStatus.Succeeded || handle.Result is not { } clip)
        {
            Engine.Log.Error($"{nameof(AudioClipLoader)}::{nameof(Loaded)} the clip {m_Clip} did not load", this);
            return;
        }
        if (m_Player != null)
            m_Player.m_AudioClip = clip;
        if (m_Target == null)
            return;
        m_Target.clip = clip;
        if (m_PlayWhenLoaded)
            m_Target.Play();
    }

    protected override void OnDestroy() => AddressableUtils.UnregisterAndReleaseHandle(ref m_Handle, m_Loaded);
}
