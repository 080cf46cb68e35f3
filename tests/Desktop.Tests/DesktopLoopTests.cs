using Engine;

namespace Desktop.Tests;

public class DesktopLoopTests
{
    private sealed class FrameCounter : SceneComponent
    {
        public int updates;
        public int quits;
        protected override void Update() => updates++;
        protected override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void WindowLoopStepsTheEngineOncePerFrameAndDeliversQuit()
    {
        new HeadlessHost().Reset();
        var counter = new SceneObject("counter").AddComponent<FrameCounter>();

        int rc = Program.Main(new[] { "--frames", "4", "--hidden", "--width", "320", "--height", "200" });

        Assert.Equal(0, rc);
        Assert.Equal(4, counter.updates);
        Assert.Equal(1, counter.quits);
        Assert.Equal(320, Screen.width);
        Assert.Equal(Varnex.Local.LocalExports.Name, Varnex.Native.Source.Name);
        Assert.True(Engine.Content.ContentSystem.isInitialized);
        Assert.Empty(Engine.Content.ContentSystem.errors);
        new HeadlessHost().Reset();
    }
}
