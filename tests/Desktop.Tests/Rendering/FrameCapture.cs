/*
 * Renders the scene offscreen and copies the pixels into managed memory, which needs an open
 * raylib window, since textures live in its graphics context.
 */
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>Draws the engine's scene into an offscreen target and reads it back as RGBA rows, top row first.</summary>
internal static class FrameCapture
{
    public static unsafe RgbaImage Render(SceneRenderer renderer, int width, int height)
    {
        Engine.Screen.SetSize(width, height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            renderer.Render(width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // The copy below counts four bytes per pixel, so the format must be settled first.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // Render textures are stored bottom row first; the flip makes y = 0 the top row.
                Raylib.ImageFlipVertical(ref image);
                var pixels = new byte[width * height * 4];
                // Copied out before the finally block frees the native image.
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new RgbaImage(width, height, pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
