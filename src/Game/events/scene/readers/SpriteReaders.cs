/*
 * Turns icon references in meta objects into loaded sprites. A channel change picks an
 * AssetReferenceValue, AssignAndLoad puts it in the component's current-reference field and starts
 * the load, and the callback hands the sprite to an image or a sprite channel. When the component
 * is destroyed, the held reference is released with the same callback. MetaSpriteIdReader leaves
 * the target to its subclasses, while the other two components have a fixed one.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;
using SOEvents.UI;

namespace Fennick
{
    /// <summary>Shows the icon of the channel's meta object on the image beside it.</summary>
    public class MetaSpriteDisplay : BaseListener<MetaObjectEvent>
    {
        [SerializeField] protected Image m_Image;
        public EnumValue m_IconEnum;
        /// <summary>
        /// The icon reference now in use; it is passed by ref to AssignAndLoad and released in
        /// OnDestroyed.
        /// </summary>
        [NonSerialized] private AssetReferenceValue? m_SpriteValue;

        [NonSerialized] private Action<ContentHandle<Sprite>>? m_SetImage;

        private Action<ContentHandle<Sprite>> SetImageCallback => m_SetImage ??= SetImage;

        public override void Initialize()
        {
            base.Initialize();
            // Replaces whatever was serialized in m_Image, so the Image has to be on this same
            // object.
            m_Image = GetComponent<Image>()!;
        }

        protected override void OnRaise()
        {
            // Without a meta object the image keeps its present sprite.
            if (m_Event.value is not { } meta)
                return;
            var icon = Value.ReadValue(meta, m_IconEnum, "MetaSpriteDisplay", "icon");
            AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, SetImageCallback, true);
        }

        private void SetImage(ContentHandle<Sprite> handle) => m_Image.sprite = handle.Result;

        protected override void OnDestroyed() => m_SpriteValue?.Release(SetImageCallback);
    }

    /// <summary>Loads the icon of the meta object named by a text channel (or a default) into a sprite channel or an image.</summary>
    public abstract class MetaSpriteIdReader : SceneComponent
    {
        public StringEvent m_MetaId;
        public MetaObjectContainer m_MetaData;
        public EnumValue m_SpriteEnum;
        public AssetReferenceValue m_DefaultIcon;
        [NonSerialized] private AssetReferenceValue? m_CurrentSprite;

        [NonSerialized] private Action? m_OnId;
        [NonSerialized] private Action<ContentHandle<Sprite>>? m_Loaded;

        private Action OnId => m_OnId ??= OnIdChange;
        /// <summary>
        /// Built once and reused, so loading and releasing are given the same delegate.
        /// </summary>
        private Action<ContentHandle<Sprite>> LoadedCallback => m_Loaded ??= h => Loaded(h.Result);

        protected abstract string className { get; }

        protected override void Awake()
        {
            m_MetaId.Register(OnId);
            // Loads an icon for the id already in the channel, since registering only covers later
            // raises.
            OnIdChange();
        }

        protected override void OnDestroy()
        {
            m_MetaId?.Unregister(OnId);
            m_CurrentSprite?.Release(LoadedCallback);
        }

        private void OnIdChange()
        {
            // A null id is looked up as empty text. When no meta object is found, m_DefaultIcon is
            // loaded through the same path as any other icon.
            var meta = m_MetaData.Find(m_MetaId.value ?? string.Empty);
            var icon = meta is null ? m_DefaultIcon : Value.ReadValue(meta, m_SpriteEnum, className, "icon");
            AssetReferenceValue.AssignAndLoad(ref m_CurrentSprite, icon, LoadedCallback, true);
        }

        /// <summary>
        /// Receives the load's result, which can be null; each subclass decides what that means for
        /// its target.
        /// </summary>
        protected abstract void Loaded(Sprite? sprite);
    }

    public class MetaSpriteEventId : MetaSpriteIdReader
    {
        public SpriteEvent m_Result;

        protected override string className => "MetaSpriteEventId";

        protected override void Loaded(Sprite? sprite)
        {
            // A null result is not published, so the channel keeps its last sprite, whereas
            // MetaSpriteIdDisplay passes null on to its image.
            if (sprite is not null)
                m_Result.value = sprite;
        }
    }

    public class MetaSpriteIdDisplay : MetaSpriteIdReader
    {
        public Image m_Image;

        protected override string className => "MetaSpriteIdDisplay";

        protected override void Loaded(Sprite? sprite) => m_Image.sprite = sprite;
    }

    /// <summary>Loads the sprite of the meta object at an index (a default for negative indexes) into a sprite channel.</summary>
    public class MetaSpriteIndexRead : SceneComponent
    {
        public SpriteEvent m_Sprite;
        public IntEvent m_Index;
        public MetaObjectContainer m_MetaData;
        public AssetReferenceValue m_DefaultReference;
        public EnumValue m_SpriteEnum;
        /// <summary>
        /// The index handled last, kept so that a raise repeating it does not start another load.
        /// </summary>
        [NonSerialized] private int m_CurrentIndex = -1;
        [NonSerialized] private AssetReferenceValue? m_SpriteReference;

        [NonSerialized] private Action? m_OnIndex;
        [NonSerialized] private Action<ContentHandle<Sprite>>? m_Loaded;

        private Action OnIndex => m_OnIndex ??= OnIndexChange;
        private Action<ContentHandle<Sprite>> LoadedCallback => m_Loaded ??= h => m_Sprite.value = h.Result!;

        protected override void Awake()
        {
            m_Index.Register(OnIndex);
            OnIndexChange();
        }

        protected override void OnDestroy()
        {
            m_Index?.Unregister(OnIndex);
            m_SpriteReference?.Release(LoadedCallback);
        }

        private void OnIndexChange()
        {
            int index = m_Index.value;
            if (index == m_CurrentIndex)
                return;
            // Stored before the load starts, so a repeated raise is ignored even while the sprite
            // is still loading.
            m_CurrentIndex = index;
            // Going from index 3 to -1 loads the default reference. An index of 0 or more must lie
            // inside m_MetaData.
            var icon = index < 0 ? m_DefaultReference : Value.ReadValue(m_MetaData[index], m_SpriteEnum, "MetaSpriteIndexRead", "sprite");
            AssetReferenceValue.AssignAndLoad(ref m_SpriteReference, icon, LoadedCallback, true);
        }
    }
}
