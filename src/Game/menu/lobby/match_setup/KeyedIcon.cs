using Engine;
using Engine.Content;
using Engine.UI;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One image that shows an entry's icon: the sprite itself when the entry holds one, else the sprite its content key
/// names, loaded now and released when another icon replaces it.
/// </summary>
public sealed class KeyedIcon
{
    private readonly Func<Image?> m_Image;
    private ContentHandle<Sprite> m_Handle;
    private Action<ContentHandle<Sprite>>? m_OnLoaded;

    public KeyedIcon(Func<Image?> image) => m_Image = image;

    public void Show(Sprite? sprite, AssetReference? key)
    {
        Release();
        if (sprite != null || key == null || !key.RuntimeKeyIsValid())
        {
            if (sprite != null && m_Image() is { } image)
                image.sprite = sprite;
            return;
        }
        m_Handle = ContentKeys.LoadAssetAsync<Sprite>(key.key);
        if (!m_Handle.IsValid())
            return;
        m_Handle.Completed += m_OnLoaded ??= OnLoaded;
    }

    public void Release()
    {
        if (!m_Handle.IsValid())
            return;
        if (m_OnLoaded != null)
            m_Handle.Completed -= m_OnLoaded;
        ContentKeys.Release(m_Handle);
        m_Handle = default;
    }

    private void OnLoaded(ContentHandle<Sprite> handle)
    {
        if (handle != m_Handle)
            return;
        if (handle.Status != ContentStatus.Succeeded || handle.Result == null)
        {
            Log.Warning($"{nameof(KeyedIcon)}::{nameof(OnLoaded)} the icon {Fennick.Utils.AddressableUtils.DebugHandle(handle)} did not load; the image keeps its sprite");
            return;
        }
        if (m_Image() is { } image)
            image.sprite = handle.Result;
    }
}
