using Engine;

namespace Fennick
{
    /// <summary>Runs its list when the component starts.</summary>
    public class OnStartEvent : SceneComponent
    {
        public ResponseList? m_OnStart;

        protected override void Start() => m_OnStart?.Invoke();
    }

    /// <summary>Runs its list each time it is enabled.</summary>
    public class OnEnableEvent : SceneComponent
    {
        public ResponseList? m_OnEnable;

        protected override void OnEnable() => m_OnEnable?.Invoke();
    }

    /// <summary>Runs its list each time it is disabled.</summary>
    public class OnDisableEvent : SceneComponent
    {
        public ResponseList? m_OnDisable;

        protected override void OnDisable() => m_OnDisable?.Invoke();
    }

    /// <summary>Runs its list when it is destroyed (the field keeps its editor name).</summary>
    public class OnDestroyEvent : SceneComponent
    {
        public ResponseList? m_OnStart;

        protected override void OnDestroy() => m_OnStart?.Invoke();
    }

    /// <summary>Runs its list once after skipping a number of frames, then removes itself.</summary>
    public class OnUpdateSingleEvent : SceneComponent
    {
        public ResponseList? m_Callback;
        public int m_SkipCount;
        [NonSerialized] private int m_UpdateCount;

        protected override void Update()
        {
            int old = m_UpdateCount;
            m_UpdateCount = old + 1;
            if (m_SkipCount >= old)
                return;
            m_Callback?.Invoke();
            Destroy(this);
        }
    }
}
