/*
 * Start both listens to m_FontBundleDownloaded and calls UpdateFonts, so the font is loaded
 * whether the flag is already set or changes later. OnFontLoaded then stops listening, adds the
 * font to the fallback lists and has the existing texts redrawn. OnDestroy takes the font out of
 * the lists again and releases its handle.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>Adds a downloadable font to the fallbacks of the game's text fonts once its pack is on the device.</summary>
public class RemoteFontLoader : SceneComponent
{
    public TextFontContainer m_FontContainer;
    public AssetReference m_RemoteFont;
    public BoolEvent m_FontBundleDownloaded;
    [NonSerialized] private ContentHandle<Font> m_RemoteFontHandle;
    [NonSerialized] private Font? m_LoadedFont;

    [NonSerialized] private Action? m_Update;
    [NonSerialized] private Action<ContentHandle<Font>>? m_Loaded;

    private Action UpdateCallback => m_Update ??= UpdateFonts;
    private Action<ContentHandle<Font>> LoadedCallback => m_Loaded ??= OnFontLoaded;

    internal Font? loadedFont => m_LoadedFont;

    protected override void Start()
    {
        m_FontBundleDownloaded.Register(UpdateCallback);
        UpdateFonts();
    }

    public void UpdateFonts()
    {
        if (!m_FontBundleDownloaded.value)
            return;
        // a second load replaces the first one, which is released
        var previous = m_RemoteFontHandle;
        AddressableUtils.LoadAssetAsync(ref m_RemoteFontHandle, m_RemoteFont, LoadedCallback);
        // Released only when the load returned a different handle; releasing an unchanged one
        // would give up the load that m_RemoteFontHandle still refers to.
        if (previous.IsValid() && previous != m_RemoteFontHandle)
            AddressableUtils.UnregisterAndReleaseHandle(ref previous, LoadedCallback);
    }

    public void OnFontLoaded(ContentHandle<Font> handle)
    {
        // A load without a result changes no font and keeps the listener, so a later event can try
        // again.
        if (!handle.IsValid() || handle.Result is not { } font)
            return;
        m_FontBundleDownloaded.Unregister(UpdateCallback);
        m_LoadedFont = font;
        foreach (var textFont in m_FontContainer.data)
        {
            // The Contains test prevents a second entry when the callback repeats, so one Remove
            // per font is enough to undo it.
            if (textFont is not null && !textFont.fallbackFonts.Contains(font))
                textFont.fallbackFonts.Add(font);
        }
        // Texts already on screen were built without the new fallback and need a rebuild to pick
        // up its characters.
        foreach (var text in SceneObject.FindObjectsOfType<Text>())
            text.SetVerticesDirty();
    }

    public void RemoveFromFallbackList()
    {
        if (m_LoadedFont is null)
            return;
        foreach (var textFont in m_FontContainer.data)
            textFont?.fallbackFonts.Remove(m_LoadedFont);
    }

    protected override void OnDestroy()
    {
        m_FontBundleDownloaded?.Unregister(UpdateCallback);
        // Comes before the release, so that the fallback lists do not keep a font whose handle is
        // gone.
        RemoveFromFallbackList();
        // the font's load goes with the component
        AddressableUtils.UnregisterAndReleaseHandle(ref m_RemoteFontHandle, LoadedCallback);
    }
}
