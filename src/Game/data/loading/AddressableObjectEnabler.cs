using Engine;
using Engine.Content;
using Fennick.Configs.DataTypes.Events;

namespace Fennick
{
    /// <summary>A scene-object enabler whose toggle channel is itself loaded content.</summary>
    public class AddressableObjectEnabler : SceneObjectEnabler
    {
        [Serializable]
        public class ToggleAssetReference : AssetReference<ToggleEvent>
        {
            public ToggleAssetReference()
            {
            }

            public ToggleAssetReference(string key) : base(key)
            {
            }
        }

        public ToggleAssetReference m_EventReference;

        [NonSerialized] private bool m_Bound;

        protected override void Awake()
        {
            var handle = m_EventReference.LoadAssetAsync();
            handle.Completed += h =>
            {
                if (h.Result is not { } toggle)
                    return;
                m_EnableEvent = toggle;
                m_Bound = true;
                Bind();
            };
        }

        protected override void OnDestroy()
        {
            if (m_Bound)
                Unbind();
            m_EventReference?.ReleaseAsset();
        }
    }

    /// <summary>Shows its object while a loaded bool channel differs from the invert flag.</summary>
    public class AddressableObjectEnablerSO : SceneComponent
    {
        [Serializable]
        public class BoolEventAssetReference : AssetReference<SOEvents.BoolEvent>
        {
            public BoolEventAssetReference()
            {
            }

            public BoolEventAssetReference(string key) : base(key)
            {
            }
        }

        public BoolEventAssetReference m_EventReference;
        public bool m_Invert;
        public bool m_DeactivateOnAwake;
        [NonSerialized] private SOEvents.BoolEvent? m_EnableEvent;

        [NonSerialized] private Action? m_Change;

        private Action ChangeCallback => m_Change ??= Change;

        protected override void Awake()
        {
            if (m_DeactivateOnAwake)
                sceneObject.SetActive(false);
            var handle = m_EventReference.LoadAssetAsync();
            handle.Completed += h =>
            {
                if (h.Result is not { } channel)
                    return;
                m_EnableEvent = channel;
                channel.Register(ChangeCallback);
                Change();
            };
        }

        private void Change() => sceneObject.SetActive(m_EnableEvent!.value != m_Invert);

        protected override void OnDestroy()
        {
            m_EnableEvent?.Unregister(ChangeCallback);
            m_EventReference?.ReleaseAsset();
        }
    }
}
