/*
 * Connects value channels with positions in configuration containers. ContainerIndex turns an
 * index into an element, ContainerIndexOf and CustomConfigAssetValueIndex turn an element into its
 * index, and CustomConfigAssetValueReset puts a channel's previous value back after a delay. Each
 * registers a cached delegate on its source channel and unregisters the same one when disabled or
 * destroyed. The small closed subclasses only fix the type arguments.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick
{
    /// <summary>Publishes the container element at an index channel's value; indexes outside the container are ignored.</summary>
    public class ContainerIndex<ContainerType, EventType, ValueType> : SceneComponent
        where ContainerType : GenericContainer<ValueType>
        where EventType : BaseEvent<ValueType>
    {
        public IntEvent m_Index;
        public ContainerType m_Container;
        public EventType m_Event;

        [NonSerialized] private Action? m_OnIndex;

        private Action OnIndex => m_OnIndex ??= OnIndexChange;

        protected override void Awake()
        {
            m_Index.Register(OnIndex);
            // Registering alone would leave m_Event stale until the next raise, so the current
            // index is published now.
            OnIndexChange();
        }

        protected override void OnDestroy() => m_Index?.Unregister(OnIndex);

        private void OnIndexChange()
        {
            int index = m_Index.value;
            // For an index outside the container, m_Event keeps the element it had.
            if (index >= 0 && index < m_Container.length)
                m_Event.value = m_Container[index];
        }
    }

    public class MetaObjectContainerIndex : ContainerIndex<MetaObjectContainer, MetaObjectEvent, MetaObject> { }

    /// <summary>Publishes the index of a channel's value in a container (-1 when absent), while enabled.</summary>
    public class ContainerIndexOf<ContainerType, EventType, ValueType> : SceneComponent
        where ContainerType : GenericContainer<ValueType>
        where EventType : BaseEvent<ValueType>
    {
        public IntEvent m_Index;
        public ContainerType m_Container;
        public EventType m_Event;
        /// <summary>
        /// When false, a value that changed while this was disabled does not reach m_Index until
        /// the channel next raises.
        /// </summary>
        public bool m_RaiseInEnable;

        [NonSerialized] private Action? m_OnChange;

        private Action OnChange => m_OnChange ??= IndexEventChange;

        protected override void OnEnable()
        {
            m_Event.Register(OnChange);
            if (m_RaiseInEnable)
                IndexEventChange();
        }

        protected override void OnDisable() => m_Event.Unregister(OnChange);

        private void IndexEventChange() => m_Index.value = m_Container.IndexOf(m_Event.value);
    }

    public class StringContainerIndexOf : ContainerIndexOf<StringContainer, StringEvent, string> { }

    /// <summary>Publishes the index of the channel's type asset in a container, when it changes.</summary>
    public class CustomConfigAssetValueIndex : SceneComponent
    {
        public IntEvent m_Result;
        public CustomConfigAssetEvent m_CurrentValue;
        public CustomConfigAssetContainer m_Values;
        [NonSerialized] private CustomConfigAsset? m_Current;

        [NonSerialized] private Action? m_OnChange;

        private Action OnChange => m_OnChange ??= OnValueChanged;

        protected override void OnEnable()
        {
            m_CurrentValue.Register(OnChange);
            OnValueChanged();
        }

        protected override void OnDisable() => m_CurrentValue.Unregister(OnChange);

        private void OnValueChanged()
        {
            var value = m_CurrentValue.value;
            // Compares by reference, so raising the same asset again, or enabling again with it,
            // does not write m_Result a second time.
            if (ReferenceEquals(value, m_Current))
                return;
            m_Current = value;
            m_Result.value = m_Values.IndexOf(value);
        }
    }

    /// <summary>Undoes the channel's last assignment a while after being asked to.</summary>
    public class CustomConfigAssetValueReset : SceneComponent
    {
        public CustomConfigAssetEvent m_Event;
        public SOEvent m_ScheduleReset;
        public float m_DelayResetFor = 0.5f;
        /// <summary>
        /// Seconds since the reset was requested; a value at or above m_DelayResetFor means nothing
        /// is pending.
        /// </summary>
        [NonSerialized] private float m_ElapsedTime;

        [NonSerialized] private Action? m_Schedule;

        private Action Schedule => m_Schedule ??= ScheduleReset;

        protected override void Awake()
        {
            // Starts in the idle state: a delay of 0.5 gives 1.5, so Update returns early until
            // ScheduleReset sets 0.
            m_ElapsedTime = m_DelayResetFor + 1f;
            m_ScheduleReset.Register(Schedule);
        }

        protected override void OnDestroy() => m_ScheduleReset?.Unregister(Schedule);

        /// <summary>
        /// Asking again during the wait restarts it from zero.
        /// </summary>
        public void ScheduleReset() => m_ElapsedTime = 0f;

        protected override void Update()
        {
            if (m_ElapsedTime >= m_DelayResetFor)
                return;
            m_ElapsedTime += Engine.Time.deltaTime;
            // True only in the frame that crosses the delay, because later frames return above.
            // previousValue is read now, not when the reset was requested, so an assignment made
            // during the wait affects what is restored.
            if (m_ElapsedTime >= m_DelayResetFor)
                m_Event.value = m_Event.previousValue!;
        }
    }
}
