/*
 * Fills one reward row from a configuration object: SetNameAndImage reads a phrase and an image
 * reference from it, hands the phrase to PhraseId with RefreshName as its callback, and passes the
 * image to SetImage. SetImage counts the load up and starts it; OnImage then shows the sprite and
 * counts it down. Increment callbacks must therefore be registered before data is set, or that
 * load goes uncounted.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One reward row of the offer window: a name that follows the language and an image chosen by type. The window
/// counts the images still loading through the increment and decrement callbacks.
/// </summary>
public class SpecialOfferReward : SceneComponent
{
    [SerializeField] protected Text? m_NameDisplay;
    [SerializeField] protected Image?[] m_ImageObjects = System.Array.Empty<Image?>();
    [SerializeField] protected EnumValue m_ImageEnum = new();
    [SerializeField] protected EnumValue m_NameEnum = new();

    protected Action? m_Increment, m_Decrement;
    protected PhraseId? m_ItemName;
    /// <summary>
    /// Slot in m_ImageObjects that OnImage switches on; at -1, or past the array's end, all slots
    /// stay hidden. It is read when the image arrives, not when the load starts.
    /// </summary>
    protected int m_TypeIndex = -1;
    protected AssetReferenceValue? m_LoadedImage;
    protected AssetReferenceValue? m_NewImage;
    protected bool m_DecrementAfterLoad;
    private Action? m_OnName;
    private Action<ContentHandle<Sprite>>? m_OnImage;

    public int typeIndex => m_TypeIndex;

    public string shownName => m_NameDisplay?.text ?? string.Empty;

    private Action nameRefresh => m_OnName ??= RefreshName;

    public void RegisterIncrementCallbacks(Action increment, Action decrement)
    {
        m_Increment += increment;
        m_Decrement += decrement;
    }

    public void UnregisterIncrementCallbacks()
    {
        // Drops every registered callback at once, so an image that finishes later no longer
        // reaches the window's count.
        m_Increment = null;
        m_Decrement = null;
    }

    public virtual void SetData(EnumLinkedContainer entry)
    {
    }

    /// <summary>Name and image of a configuration object (an item or a consumable).</summary>
    protected void SetNameAndImage(BaseMetaData? meta)
    {
        if (meta == null)
            return;
        var name = m_NameEnum.enumType != null && meta.Get(m_NameEnum) is PhraseIdValue phrase ? phrase.value : null;
        PhraseId.AssignAndRegister(ref m_ItemName, name, nameRefresh, true, true);
        SetImage(m_ImageEnum.enumType != null ? meta.Get(m_ImageEnum) as AssetReferenceValue : null);
    }

    protected void SetImage(AssetReferenceValue? image)
    {
        m_NewImage = image;
        // Leaves before anything is counted, because without a load no OnImage call would follow
        // to take the increment back.
        if (image == null || string.IsNullOrEmpty(image.value))
            return;
        // the window waits for every image before it counts its content as shown
        m_DecrementAfterLoad = true;
        m_Increment?.Invoke();
        AssetReferenceValue.AssignAndLoad(ref m_LoadedImage, m_NewImage, m_OnImage ??= OnImage, true);
    }

    private void OnImage(ContentHandle<Sprite> handle)
    {
        // With three slots and type index 1, all three go dark and only the second comes back.
        foreach (var image in m_ImageObjects)
        {
            if (image != null)
                image.sceneObject.SetActive(false);
        }
        if (m_TypeIndex >= 0 && m_TypeIndex < m_ImageObjects.Length && m_ImageObjects[m_TypeIndex] is { } shown)
        {
            shown.sceneObject.SetActive(true);
            if (handle.Result is { } sprite)
                shown.sprite = sprite;
        }
        // Runs even when no sprite came or no slot matched, so the count still falls; clearing the
        // flag keeps a repeated callback from decrementing twice.
        if (m_DecrementAfterLoad)
        {
            m_DecrementAfterLoad = false;
            m_Decrement?.Invoke();
        }
    }

    private void RefreshName()
    {
        if (m_NameDisplay != null && m_ItemName != null)
            m_NameDisplay.text = m_ItemName.phrase;
    }

    protected static void Show(SceneObject? target, bool shown) => target?.SetActive(shown);

    protected override void OnDestroy()
    {
        if (m_LoadedImage != null && m_OnImage != null)
            m_LoadedImage.Release(m_OnImage);
        PhraseId.UnassignAndUnregister(ref m_ItemName, nameRefresh);
    }
}
