/*
 * Checks that catalog keys for fonts and sprites load as engine objects, using a temporary content
 * folder. The constructor fills the folder with a font, a minimal PNG, a broken image and the
 * catalog, then registers both providers; Dispose undoes this. Each test opens a scope on that
 * folder, starts its loads, steps the scope's host and only then reads the results from the
 * handles.
 */
using System.Buffers.Binary;
using Engine.Content;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class ContentProviderTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test instance its own folder, so runs side by side do not collide.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "fennick-providers-" + Guid.NewGuid().ToString("N"));

    public ContentProviderTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "fonts"));
        Directory.CreateDirectory(Path.Combine(m_Root, "sprites"));
        string fonts = Path.Combine(ContentRoot.Find()!, "fonts");
        // The font is a real file from the content root; without such a root the test setup ends
        // here with an exception.
        File.Copy(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(m_Root, "fonts", "DejaVuSans.ttf"));
        File.WriteAllBytes(Path.Combine(m_Root, "sprites", "badge.png"), PngHead(24, 16));
        File.WriteAllText(Path.Combine(m_Root, "sprites", "broken.png"), "not an image");
        File.WriteAllText(Path.Combine(m_Root, "catalog.json"), """
            {
              "version": "1",
              "entries": [
                { "key": "Fonts/Main", "kind": "font", "path": "fonts/DejaVuSans.ttf" },
                { "key": "Icons/Badge", "kind": "sprite", "path": "sprites/badge.png" },
                { "key": "Icons/Broken", "kind": "sprite", "path": "sprites/broken.png" }
              ]
            }
            """);
        Font.RegisterContentProvider();
        Sprite.RegisterContentProvider();
    }

    /// <summary>
    /// xUnit calls this after each test, when the scope opened in the test body has already been
    /// disposed, so the folder is deleted last.
    /// </summary>
    public void Dispose()
    {
        ContentProviders.Unregister(ContentKind.Font);
        ContentProviders.Unregister(ContentKind.Sprite);
        Directory.Delete(m_Root, true);
    }

    [Fact]
    public void FontAndSpriteKeysLoadAsTheirObjects()
    {
        using var scope = new ContentTestScope(m_Root);
        var font = ContentKeys.LoadAssetAsync<Font>("Fonts/Main");
        var sprite = ContentKeys.LoadAssetAsync<Sprite>("Icons/Badge");
        // One step completes both loads.
        scope.host.Step();

        Assert.True(font.Result!.HasCharacter('Ж'));
        Assert.Equal((24, 16), (sprite.Result!.texture.width, sprite.Result.texture.height));
        // The texture is named after the catalog key, not after the file.
        Assert.Equal("Icons/Badge", sprite.Result.texture.name);
        ContentKeys.Release(font);
        ContentKeys.Release(sprite);
    }

    [Fact]
    public void ASpriteLoadedAgainAfterItsLastReleaseIsTheKeptOneUntilItIsDestroyed()
    {
        // a scrolled list re-binds its rows' icons: the file is read once, not at every bind
        using var scope = new ContentTestScope(m_Root);
        // Gives its handle back before returning, so no handle is held when the next load starts.
        Sprite Load()
        {
            var handle = ContentKeys.LoadAssetAsync<Sprite>("Icons/Badge");
            scope.host.Step();
            var sprite = handle.Result!;
            ContentKeys.Release(handle);
            return sprite;
        }
        var first = Load();
        Assert.Same(first, Load());
        // A destroyed sprite must not be handed out again, so the next load has to build a new
        // one.
        EngineObject.DestroyImmediate(first);
        var fresh = Load();
        Assert.NotSame(first, fresh);
        Assert.Equal(24, fresh.texture.width);
    }

    [Fact]
    public void ASpriteFileThatIsNoImageFailsWithALoggedError()
    {
        using var scope = new ContentTestScope(m_Root);
        using var log = Log.Capture();
        var sprite = ContentKeys.LoadAssetAsync<Sprite>("Icons/Broken");
        scope.host.Step();

        // A failed load leaves the result null instead of throwing, and its handle is still
        // released.
        Assert.Null(sprite.Result);
        Assert.Contains(log.Errors, l => l.message.Contains("not a PNG image"));
        ContentKeys.Release(sprite);
    }

    // The signature and the IHDR chunk are all a texture reads from the file.
    private static byte[] PngHead(int width, int height)
    {
        // 8 bytes of signature, 4 of length, 4 of chunk type, 13 of data and 4 of checksum. The
        // checksum stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG numbers are big-endian, and 13 counts the chunk's data only, without type and
        // checksum.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        // Bit depth 8 and colour type 6, which is RGBA.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
