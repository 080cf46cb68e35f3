using Engine;
using Engine.Content;

namespace Fennick;

/// <summary>Plays one of its clips, picked at random, each time; the same clip may come twice in a row.</summary>
public class RandomAudioPlayer : BaseAudioPlayer, ISerializationHooks
{
    public AudioClip[] m_AudioClips = System.Array.Empty<AudioClip>();

    private Random? m_RandomClipIndex;
    private int m_ClipAmmount;
    private bool m_Initialized;

    void ISerializationHooks.OnBeforeSerialize()
    {
    }

    // the content check reports it; at run time the play is logged and skipped
    void ISerializationHooks.OnAfterDeserialize()
    {
        if (m_AudioClips == null || m_AudioClips.Length == 0)
            throw new InvalidDataException("no clips to choose from");
    }

    protected override void OnEnable()
    {
        Initialize();
        base.OnEnable();
    }

    protected override void Start()
    {
        Initialize();
        base.Start();
    }

    public override void PlaySound()
    {
        Initialize();
        if (!PickClip(nameof(PlaySound)))
            return;
        base.PlaySound();
    }

    public override void PlaySoundOneShot()
    {
        Initialize();
        if (!PickClip(nameof(PlaySoundOneShot)))
            return;
        base.PlaySoundOneShot();
    }

    private void Initialize()
    {
        if (m_Initialized)
            return;
        m_RandomClipIndex = new Random(Environment.TickCount);
        m_ClipAmmount = m_AudioClips?.Length ?? 0;
        m_Initialized = true;
    }

    // a player without clips is a content error: logged, the play skipped
    private bool PickClip(string caller)
    {
        if (m_ClipAmmount <= 0)
        {
            Engine.Log.Error($"{nameof(RandomAudioPlayer)}::{caller} no clips on {sceneObject.name}; skipped", this);
            return false;
        }
        m_ClipToPlay = m_AudioClips[m_RandomClipIndex!.Next(0, m_ClipAmmount)];
        return true;
    }
}
