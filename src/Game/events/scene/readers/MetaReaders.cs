/*
 * Reads values out of meta objects and passes them on to channels, lists or configuration. Most
 * components here register a handler on a source channel, look up an attribute by an EnumValue key
 * and write the outcome to a result channel. Some also run the handler when created or enabled, so
 * the result does not wait for the first raise. MedalsMetaParse instead works once in Awake, and
 * BaseEnumConverter acts only when its methods are called.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;
using SOEvents.UI;

namespace Fennick
{
    /// <summary>Publishes an int value of a nation's item, read by enumeration key, when the item index changes.</summary>
    public class MetaIntValueRead : SceneComponent
    {
        public MetaObjectContainer[] m_Containers = System.Array.Empty<MetaObjectContainer>();
        public IntEvent m_NationIndex;
        public IntEvent m_ItemIndex;
        public EnumValue m_Read;
        public IntEvent m_Result;

        [NonSerialized] private Action? m_OnItem;

        private Action OnItem => m_OnItem ??= OnItemChange;

        protected override void Awake()
        {
            // Only the item channel is watched. The nation is read when that raises, so a nation
            // change alone does not refresh m_Result.
            m_ItemIndex.Register(OnItem);
            OnItemChange();
        }

        protected override void OnDestroy() => m_ItemIndex?.Unregister(OnItem);

        private void OnItemChange()
        {
            int nation = m_NationIndex.value, item = m_ItemIndex.value;
            // A negative index on either side means no selection and publishes 0. Other indexes
            // must lie inside their arrays.
            if (nation < 0 || item < 0)
            {
                m_Result.value = 0;
                return;
            }
            // A missing object, or an attribute that is not an IntValue, leaves the earlier result
            // in place.
            if (m_Containers[nation][item] is not { } meta || meta.Get(m_Read) is not IntValue value)
                return;
            m_Result.value = value.value;
        }
    }

    /// <summary>Publishes a phrase read from the channel's meta object, following language changes while enabled.</summary>
    public class MetaPhraseIdValueRead : SceneComponent
    {
        public MetaObjectEvent m_Meta;
        public StringEvent m_Result;
        public EnumValue m_Enum;
        /// <summary>
        /// The phrase currently listened to; it is kept so that its handler can be taken off when
        /// the phrase is replaced or the component is disabled.
        /// </summary>
        [NonSerialized] private PhraseId? m_Phrase;

        [NonSerialized] private Action? m_OnMeta;
        [NonSerialized] private Action? m_OnPhrase;

        private Action OnMeta => m_OnMeta ??= OnMetaChange;
        private Action OnPhrase => m_OnPhrase ??= OnPhraseChange;

        protected override void OnEnable()
        {
            m_Meta.Register(OnMeta);
            // Needed at each enable, since OnDisable lets go of the phrase and the meta object may
            // have changed meanwhile.
            OnMetaChange();
        }

        protected override void OnDisable()
        {
            m_Meta.Unregister(OnMeta);
            PhraseId.UnassignAndUnregister(ref m_Phrase, OnPhrase);
        }

        private void OnMetaChange()
        {
            // With no meta object, the earlier phrase stays registered and m_Result keeps its
            // text.
            if (m_Meta.value is not { } meta)
                return;
            var phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_Enum, nameof(MetaPhraseIdValueRead), "phrase");
            PhraseId.AssignAndRegister(ref m_Phrase, phrase, OnPhrase, true, true);
        }

        private void OnPhraseChange() => m_Result.value = m_Phrase?.phrase ?? string.Empty;
    }

    /// <summary>Publishes the threshold level of a value: the first meta object whose threshold is above it.</summary>
    public class ValueToMetaIndex : SceneComponent
    {
        public IntEvent m_Value;
        public IntEvent m_Result;
        public MetaObjectContainer m_MetaData;
        public EnumValue m_Enum;

        [NonSerialized] private Action? m_OnValue;

        private Action OnValue => m_OnValue ??= OnValueChange;

        protected override void OnEnable()
        {
            m_Value.Register(OnValue);
            OnValueChange();
        }

        protected override void OnDisable() => m_Value.Unregister(OnValue);

        private void OnValueChange()
        {
            int v = m_Value.value;
            int length = m_MetaData.length;
            // Used when no threshold is above the value, so high values share the last index; an
            // empty container gives -1.
            int result = length - 1;
            // The first match wins, so thresholds need to be in ascending order. With 10, 20 and
            // 30, a value of 5 gives 0, 10 gives 1 (the comparison is strict), 25 gives 2, and 30
            // or more also gives 2.
            for (int k = 0; k < length; k++)
            {
                long? threshold = m_MetaData[k]?.Get(m_Enum) switch
                {
                    IntValue i => i.value,
                    LongValue l => checked((int)l.value),
                    _ => null,
                };
                // Entries without an int or long threshold are passed over, but they still count
                // in the index.
                if (threshold is { } t && v < t)
                {
                    result = k;
                    break;
                }
            }
            m_Result.value = result;
        }
    }

    /// <summary>Moves the channel's meta object between lists.</summary>
    public class MetaObjectMove : SceneComponent
    {
        public MetaObjectEvent m_Object;
        public MetaObjectList[] m_RemoveFrom = System.Array.Empty<MetaObjectList>();
        public MetaObjectList[] m_AddTo = System.Array.Empty<MetaObjectList>();

        [NonSerialized] private Action? m_OnObject;

        private Action OnObject => m_OnObject ??= OnObjectChange;

        /// <summary>
        /// Unlike the readers above, this does not run its handler at once, so the object moves
        /// only when the channel raises.
        /// </summary>
        protected override void Awake() => m_Object.Register(OnObject);

        protected override void OnDestroy() => m_Object?.Unregister(OnObject);

        private void OnObjectChange()
        {
            if (m_Object.value is not { } meta)
                return;
            // Adding comes before removing, so for a list present in both arrays the removal is
            // applied last.
            foreach (var list in m_AddTo)
                list.Add(meta);
            foreach (var list in m_RemoveFrom)
                list.Remove(meta);
        }
    }

    /// <summary>Fills the battle-medal configuration from meta objects when created.</summary>
    public class MedalsMetaParse : SceneComponent
    {
        public BattleMedalsConfig m_MedalConfig;
        public MetaObjectContainer m_MedalsMeta;
        public EnumValue m_TrackerEnum;
        public EnumValue m_BonusEnum;

        protected override void Awake() => m_MedalConfig.Parse(m_MedalsMeta, m_TrackerEnum, m_BonusEnum);
    }

    /// <summary>Writes an enumeration value's number to a configuration-family int channel; for editor wiring.</summary>
    public class BaseEnumConverter<T> : SceneComponent where T : struct, Enum
    {
        public Fennick.Configs.DataTypes.Events.IntEvent m_ValueEvent;
        public T m_EnumValue;

        /// <summary>
        /// Convert works for an enum of any integral underlying type, and throws OverflowException
        /// if the number does not fit an int.
        /// </summary>
        public int Get() => Convert.ToInt32(m_EnumValue, System.Globalization.CultureInfo.InvariantCulture);

        public void Set() => m_ValueEvent.value = Get();
    }

    public class WeaponUpgradeTypeConverter : BaseEnumConverter<EWeaponUpgradeType> { }
}
