/*
 * Follows textures from their source to the screen and off the GPU again. The first test puts the
 * same four-colour picture on a canvas from a file and from pixels set in code, and expects the
 * same upright result, although the two sources order their rows differently. The second watches
 * the renderer's texture count across two frames to see a destroyed texture released.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Rendering;

public class TextureDrawingTests : IClassFixture<RenderWindow>
{
    // a 2 × 2 image file: red and green on the top row, blue and white below
    private static string WriteImage()
    {
        // A unique name keeps runs from overwriting each other's file; the caller deletes it.
        var path = Path.Combine(Path.GetTempPath(), $"fennick-quads-{Guid.NewGuid():N}.png");
        new RgbaImage(2, 2, new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 255, 255, 255, 255,
        }).Save(path);
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ImagesShowTheirTexturesUprightFromFilesAndFromPixels(bool fromFile)
    {
        new HeadlessHost().Reset();
        var path = WriteImage();
        try
        {
            Texture2D texture;
            if (fromFile)
            {
                texture = Texture2D.Load(path)!;
                Assert.Equal((2, 2), (texture.width, texture.height));
            }
            else
            {
                // pixel rows run bottom first
                texture = new Texture2D(2, 2);
                // The first pair is the bottom row, blue and white, so this is the picture of
                // WriteImage with its rows swapped.
                texture.SetPixels32(new[]
                {
                    new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255),
                    new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255),
                });
                texture.Apply();
            }
            // Without smoothing the four texels stay flat squares when enlarged, so the samples
            // can be compared exactly.
            texture.smooth = false;
            var canvas = new SceneObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Picture", typeof(RectTransform));
            var rt = (RectTransform)obj.transform;
            rt.SetParent(canvas.transform, false);
            // Each texel covers 50 × 50 pixels. Centred in the 200 × 200 frame the picture spans
            // 50 to 150, which puts the middles of the quarters at 75 and 125.
            rt.sizeDelta = new Vector2(100f, 100f);
            obj.AddComponent<Image>().sprite = Sprite.Create(texture);

            using var renderer = new SceneRenderer();
            var image = FrameCapture.Render(renderer, 200, 200);

            // Red at the top left and blue below it catch a vertical flip; green at the top right
            // catches a mirrored picture.
            Assert.Equal(((byte)255, (byte)0, (byte)0), image.Pixel(75, 75));
            Assert.Equal(((byte)0, (byte)255, (byte)0), image.Pixel(125, 75));
            Assert.Equal(((byte)0, (byte)0, (byte)255), image.Pixel(75, 125));
            Assert.Equal(((byte)255, (byte)255, (byte)255), image.Pixel(125, 125));
        }
        finally
        {
            File.Delete(path);
            new HeadlessHost().Reset();
        }
    }

    [Fact]
    public void ADestroyedTextureLeavesTheGpu()
    {
        new HeadlessHost().Reset();
        try
        {
            var texture = new Texture2D(2, 2);
            texture.Fill(new Color32(255, 0, 0, 255));
            var canvas = new SceneObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Picture", typeof(RectTransform));
            ((RectTransform)obj.transform).SetParent(canvas.transform, false);
            var image = obj.AddComponent<Image>();
            image.sprite = Sprite.Create(texture);

            using var renderer = new SceneRenderer();
            FrameCapture.Render(renderer, 200, 200);
            // The first frame has uploaded the texture, so there is something to release.
            Assert.Equal(1, renderer.textureCount);

            // The image lets go of the sprite first, so the next frame does not try to draw a
            // destroyed texture.
            image.sprite = null;
            EngineObject.DestroyImmediate(texture);
            // The count is read after another frame, which gives the renderer the chance to drop
            // the texture.
            FrameCapture.Render(renderer, 200, 200);
            Assert.Equal(0, renderer.textureCount);
        }
        finally
        {
            new HeadlessHost().Reset();
        }
    }
}
