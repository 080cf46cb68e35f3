/*
 * Waits for a usable binocular step count and then instantiates the sound asset under its own
 * transform. Awake checks the current value right after subscribing, so binoculars equipped
 * earlier are noticed too; OnDestroy unsubscribes and gives the handle back.
 */
using Engine;
using Engine.Content;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>Makes the binoculars' sound object once, the first time binoculars are equipped; unequipping keeps it.</summary>
public class BinocularsSoundLoad : SceneComponent
{
    [SerializeField] private FloatEvent m_BinocularStepsCount;
    [SerializeField] private AssetReference m_BinocularAudio;

    private bool m_AudioLoaded;
    private Action? m_OnSteps;
    private ContentHandle<SceneObject> m_Handle;

    public bool audioLoaded => m_AudioLoaded;

    protected override void Awake()
    {
        if (m_BinocularStepsCount == null)
            return;
        m_BinocularStepsCount.Register(m_OnSteps = CheckEquipped);
        CheckEquipped();
    }

    protected override void OnDestroy()
    {
        if (m_OnSteps != null)
            m_BinocularStepsCount?.Unregister(m_OnSteps);
        // Runs even if nothing was instantiated; the handle then still has its default value.
        Utils.AddressableUtils.DeleteAfterInstantiate(ref m_Handle);
    }

    public void CheckEquipped()
    {
        if (m_AudioLoaded || !BinocularSteps.Equipped(m_BinocularStepsCount))
            return;
        // Set before the request, so a further notification cannot start a second instance.
        m_AudioLoaded = true;
        m_Handle = Utils.AddressableUtils.InstantiateAsync(m_BinocularAudio, null, transform);
    }
}
