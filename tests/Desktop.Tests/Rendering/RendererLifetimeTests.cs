/*
 * Exercises shutdown in the order that is risky for GPU resources: the window closes first and
 * what was drawn in it is released afterwards. One test disposes a renderer directly, the other
 * goes through the static SceneView and the host's shutdown.
 */
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>The renderer may outlive its window (a quit notice after the window closed): disposing it then must not touch the GPU.</summary>
public class RendererLifetimeTests
{
    [Fact]
    public void ARendererDisposedAfterItsWindowClosedDoesNotCrash()
    {
        new HeadlessHost().Reset();
        GoldenScene.Build(GoldenScene.CubeColour);
        SceneRenderer renderer;
        using (new RenderWindow())
        {
            renderer = new SceneRenderer();
            FrameCapture.Render(renderer, GoldenScene.Width, GoldenScene.Height);
            // Proves that the renderer holds textures when the window closes; without them the
            // later disposal would test nothing.
            Assert.True(renderer.textureCount > 0);
        }
        renderer.Dispose();
        Assert.Equal(0, renderer.textureCount);
        new HeadlessHost().Reset();
    }

    [Fact]
    public void TheSceneViewReleasedByAQuitAfterTheWindowClosedDoesNotCrash()
    {
        var host = new HeadlessHost();
        GoldenScene.Build(GoldenScene.CubeColour);
        using (new RenderWindow())
        {
            Raylib.BeginDrawing();
            SceneView.DrawFrame(GoldenScene.Width, GoldenScene.Height);
            Raylib.EndDrawing();
        }
        // Runs after the using block has closed the window, as a late quit would.
        host.Shutdown();
        new HeadlessHost().Reset();
    }
}
