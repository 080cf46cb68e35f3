using System.Numerics;
using Desktop.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>A press and its release inside one frame, as a touchpad's tap sends them, reach the game as one click.</summary>
public class DesktopInputTests
{
    private const int Width = 320;
    private const int Height = 200;

    /// <summary>A frame's input as the window would hand it over.</summary>
    private sealed class FakeWindowInput : IWindowInput
    {
        public Vector2 mousePosition { get; set; }
        public Vector2 wheelMove => Vector2.Zero;
        public readonly List<(MouseButton button, bool down)> Buttons = new();
        public readonly Queue<KeyboardKey> Pressed = new();
        public readonly HashSet<KeyboardKey> Down = new();

        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

        public KeyboardKey NextKeyPressed() => Pressed.TryDequeue(out var key) ? key : KeyboardKey.Null;

        public int NextCharPressed() => 0;

        public void TakeButtonEvents(List<(MouseButton button, bool down)> into)
        {
            into.AddRange(Buttons);
            Buttons.Clear();
        }
    }

    // a canvas filling the window with a 100 x 60 button in its middle
    private static Counter Scene()
    {
        Screen.SetSize(Width, Height);
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().UpdateRootRect();
        var rt = (RectTransform)new SceneObject("Button", typeof(RectTransform)).transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(100f, 60f);
        rt.sceneObject.AddComponent<Engine.UI.Image>();
        var counter = rt.sceneObject.AddComponent<Counter>();
        rt.sceneObject.AddComponent<Button>().onClick.AddListener(() => counter.clicks++);
        return counter;
    }

    private sealed class Counter : SceneComponent
    {
        public int clicks;
        public int escapes;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) escapes++;
        }
    }

    [Fact]
    public void ATapInsideOneFrameIsOneClickAndAKeyTapOneKeyPress()
    {
        var host = new HeadlessHost();
        var counter = Scene();
        var fake = new FakeWindowInput { mousePosition = new Vector2(Width / 2f, Height / 2f) };
        DesktopInput.source = fake;
        try
        {
            DesktopInput.Reset();
            DesktopInput.Poll(Height);
            host.Step();

            // the press and the release both arrived since the last poll: the button is up again at its end
            fake.Buttons.AddRange([(MouseButton.Left, true), (MouseButton.Left, false)]);
            fake.Pressed.Enqueue(KeyboardKey.Escape);
            DesktopInput.Poll(Height);
            host.Step();
            DesktopInput.Poll(Height);
            host.Step();

            Assert.Equal((1, 1), (counter.clicks, counter.escapes));
            Assert.False(Input.GetKey(KeyCode.Escape));
            Assert.Equal(0, Input.touchCount);

            // F11 is the window's full-screen key, asked for once, and no key of the game's
            fake.Pressed.Enqueue(KeyboardKey.F11);
            DesktopInput.Poll(Height);
            host.Step();
            Assert.True(DesktopInput.TakeFullScreenToggle());
            Assert.False(DesktopInput.TakeFullScreenToggle());
            Assert.False(Input.anyKeyDown);
        }
        finally
        {
            DesktopInput.Release();
            new HeadlessHost().Reset();
        }
    }

    [Fact]
    public void TapsOfTheVirtualDisplaysPointerOnTheShownWindowAreEachOneClick()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        var host = new HeadlessHost();
        var counter = Scene();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "taps");
        try
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            DesktopInput.Reset();
            PointerHelper? pointer = null;
            Assert.True(Frames(host, () => (pointer = PointerHelper.TryFind()) != null), "the shown window was not found");
            // the window opens centred under the pointer, and xdotool waits for ever on a move to where it already is
            pointer!.Move(10, 10);
            pointer.Move(Width / 2, Height / 2);
            Assert.True(Frames(host, () => Raylib.GetMousePosition() == new Vector2(Width / 2, Height / 2)), "the pointer did not arrive");

            const int Taps = 5;
            for (int i = 1; i <= Taps; i++)
            {
                // xdotool sends the press and the release between two frames
                pointer.Press();
                pointer.Release();
                Assert.True(Frames(host, () => counter.clicks >= i), $"tap {i} was lost: {counter.clicks} clicks");
            }
            pointer.Key("Escape");
            Assert.True(Frames(host, () => counter.escapes == 1), "the key tap was lost");
            Frames(host, () => false, 5);
            Assert.Equal(Taps, counter.clicks);
        }
        finally
        {
            DesktopInput.Release();
            Raylib.CloseWindow();
            new HeadlessHost().Reset();
        }
    }

    // events reach the window shortly after xdotool returns: run a bounded number of frames
    private static bool Frames(HeadlessHost host, Func<bool> seen, int frames = 200)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.PollInputEvents();
            DesktopInput.Poll(Height);
            host.Step();
            if (seen())
                return true;
        }
        return false;
    }
}
