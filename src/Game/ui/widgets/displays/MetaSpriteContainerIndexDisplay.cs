/*
 * SetIndex looks up the sprite reference and swaps it in, and OnSpriteLoaded puts the result into
 * the image. SetIndex may run before Awake: the reference is then kept and Awake starts its load.
 * Destroying releases the reference with the same callback.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>Loads and shows the sprite that the meta object at an index names under an enumeration value.</summary>
public class MetaSpriteContainerIndexDisplay : SceneComponent, IIndex
{
    [SerializeField] private MetaObjectContainer m_SpriteData;
    [SerializeField] private EnumValue m_SpriteEnum = new();
    [SerializeField] private Image m_Image;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private bool m_AwakeReceived;

    protected override void Awake()
    {
        m_Image ??= GetComponent<Image>()!;
        m_SpriteValue?.LoadAsset<Sprite>(OnSpriteLoaded);
        m_AwakeReceived = true;
    }

    protected override void OnDestroy() => m_SpriteValue?.Release<Sprite>(OnSpriteLoaded);

    public void SetIndex(int index)
    {
        // A missing meta object, or a value that is not an asset reference, gives null.
        var next = m_SpriteData[index]?.Get(m_SpriteEnum) as AssetReferenceValue;
        AssetReferenceValue.AssignAndLoad<Sprite>(ref m_SpriteValue, next, OnSpriteLoaded, m_AwakeReceived);
    }

    private void OnSpriteLoaded(ContentHandle<Sprite> handle)
    {
        // A load without a result leaves the earlier sprite showing.
        if (handle.Result != null)
            m_Image.sprite = handle.Result;
    }
}
