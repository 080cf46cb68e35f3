/*
 * Checks how selection displays turn a button state into colour, sprite, phrase, scale, offset and
 * corner frame. A test builds looks with Look, wraps them by state with Looks, puts them on a
 * display whose object is still inactive, then activates it and calls SetSelectionState. The looks
 * must be in place before activation, which is why objects come from UiKit.Inactive. Scale and
 * offset also need frames to pass, so the first test steps the host between setting the state and
 * reading the transform. Frame and CornerFrame supply the card, the four images and the frame look
 * for the corner tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Game.Tests.Events;
using State = Fennick.UI.Elements.ButtonSelectionData.SelectionState;

namespace Game.Tests.UI.Widgets;

public class SelectionDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this host is created before a
    /// test body runs and reset by Dispose after it.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Fills a look in code instead of loading an asset. Phrase and frame may stay null, and the
    /// null-forgiving marks only quiet the compiler, so a display really does receive null there.
    /// </summary>
    private static SelectionData Look(Color colour, Vector3 scale, Vector3 offset, PhraseId? phrase = null, bool ignore = false, SelectionFrameType? frame = null)
    {
        var data = ConfigAsset.Create<SelectionData>();
        data.m_Color = colour;
        data.m_Scale = scale;
        data.m_Offset = offset;
        data.m_Phrase = phrase!;
        data.m_IgnoreChange = ignore;
        data.m_FrameType = frame!;
        return data;
    }

    /// <summary>
    /// The position in the array picks the state: 0 is idle, 1 is selected and 2 is pressed, as the
    /// phrase test shows by getting its second entry for Selected and its third for Pressed.
    /// </summary>
    private static ButtonSelectionData Looks(params SelectionData[] data)
    {
        var looks = ConfigAsset.Create<ButtonSelectionData>();
        looks.m_Data = data;
        return looks;
    }

    [Fact]
    public void ColourAppliesAtOnceAndScaleAndOffsetOnceTheRestPositionIsTaken()
    {
        var idle = Look(Color.White, Vector3.One, Vector3.Zero);
        var selected = Look(Color.Red, new Vector3(1.2f), new Vector3(0f, 8f, 0f));
        var obj = UiKit.Inactive("icon", rect: true);
        obj.transform.localPosition = new Vector3(10f, 20f, 0f);
        var image = obj.AddComponent<Image>();
        var display = obj.AddComponent<ImageColorSelectionDisplay>().Set("m_ButtonSelectionData", Looks(idle, selected, idle));
        obj.SetActive(true);

        // No frame has run yet, so only the colour may change here. The scale still reads 1
        // because the display has not taken the rest position that scale and offset build on.
        display.SetSelectionState(State.Selected);
        Assert.Equal(Color.Red, image.color);
        Assert.Equal(Vector3.One, obj.transform.localScale);

        // Once the frames have run, the pending look is applied without a new call: the rest
        // position (10, 20) plus the offset (0, 8) gives (10, 28).
        m_Host.StepFrames(2);
        Assert.Equal(new Vector3(1.2f), obj.transform.localScale);
        Assert.Equal(new Vector3(10f, 28f, 0f), obj.transform.localPosition);

        // The same look again changes nothing, even after the element was moved by hand.
        image.color = Color.Blue;
        display.SetSelectionState(State.Selected);
        Assert.Equal(Color.Blue, image.color);
        // Idle has a zero offset, so landing on (10, 20) again proves that offsets are added to
        // the rest position and do not pile up on the current one.
        display.SetSelectionState(State.Idle);
        Assert.Equal(new Vector3(10f, 20f, 0f), obj.transform.localPosition);
    }

    [Fact]
    public void ASpriteDisplayKeepsItsSpriteWhenTheLookHasNone()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), 100f);
        var withSprite = Look(Color.White, Vector3.One, Vector3.Zero);
        withSprite.m_Sprite = sprite;
        var withoutSprite = Look(Color.Green, Vector3.One, Vector3.Zero);
        var obj = UiKit.Inactive("icon", rect: true);
        var image = obj.AddComponent<Image>();
        var display = obj.AddComponent<ImageSelectionDisplay>().Set("m_ButtonSelectionData", Looks(withSprite, withoutSprite, withSprite));
        obj.SetActive(true);
        // Idle comes first so that the image holds a sprite. The selected look has a null sprite,
        // which must leave that one in place while the green colour still gets through.
        display.SetSelectionState(State.Idle);
        display.SetSelectionState(State.Selected);
        Assert.Same(sprite, image.sprite);
        Assert.Equal(Color.Green, image.color);
    }

    [Fact]
    public void APhraseDisplayFollowsTheLooksPhraseUnlessTheLookIgnoresTheChange()
    {
        var dictionary = ConfigAsset.Create<Dictionary>();
        var first = new PhraseId(dictionary, 1);
        var second = new PhraseId(dictionary, 2);
        var shows = Look(Color.White, Vector3.One, Vector3.Zero, first);
        var keeps = Look(Color.Gray, Vector3.One, Vector3.Zero, second, ignore: true);
        var moves = Look(Color.White, Vector3.One, Vector3.Zero, second);
        var obj = UiKit.Inactive("label", rect: true);
        obj.AddComponent<Text>();
        var display = obj.AddComponent<PhraseSelectionDisplay>().Set("m_ButtonSelectionData", Looks(shows, keeps, moves));
        obj.SetActive(true);

        display.SetSelectionState(State.Idle);
        Assert.Same(first, display.Get<PhraseId>("m_ActivePhrase"));
        // The selected look carries the second phrase but is marked to ignore the change, so the
        // active phrase has to stay the first.
        display.SetSelectionState(State.Selected);
        Assert.Same(first, display.Get<PhraseId>("m_ActivePhrase"));
        display.SetSelectionState(State.Pressed);
        Assert.Same(second, display.Get<PhraseId>("m_ActivePhrase"));
        // Both phrases belong to one dictionary, so a count of 1 after moving from the first to
        // the second shows that the switch left no extra listener behind.
        Assert.Equal(1, dictionary.listenerCount);

        // Destroying the object has to release the last listener too, or the dictionary asset
        // would keep calling a dead display.
        EngineObject.DestroyImmediate(obj);
        Assert.Equal(0, dictionary.listenerCount);
    }

    /// <summary>
    /// Builds a 100 by 60 card with a frame object holding four 10 by 10 images. The images are
    /// only parented under the frame, not assigned to it, and the object is returned inactive so
    /// that the caller can set the looks first.
    /// </summary>
    private (FrameDisplay frame, Image[] corners, SceneObject obj) Frame()
    {
        var parent = UiKit.RectObject("card");
        ((RectTransform)parent.transform).sizeDelta = new Vector2(100f, 60f);
        var obj = UiKit.Inactive("frame", rect: true);
        obj.transform.SetParent(parent.transform, false);
        var corners = new Image[4];
        for (int k = 0; k < 4; k++)
        {
            var corner = UiKit.RectObject("corner" + k, obj.transform);
            ((RectTransform)corner.transform).sizeDelta = new Vector2(10f, 10f);
            corners[k] = corner.AddComponent<Image>();
        }
        var frame = obj.AddComponent<FrameDisplay>();
        return (frame, corners, obj);
    }

    /// <summary>
    /// Frame sprites and rotations are parallel arrays with one entry per corner. Identity
    /// rotations keep the position test free of any turning.
    /// </summary>
    private static SelectionFrameType CornerFrame(Vector2 distance)
    {
        var frame = ConfigAsset.Create<SelectionFrameType>();
        frame.m_IsCorners = true;
        var sprite = Sprite.Create(new Texture2D(2, 2), 100f);
        frame.m_Frame = new[] { sprite, sprite, sprite, sprite };
        frame.m_FrameRotations = new[] { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
        frame.m_AdditionalDistance = distance;
        return frame;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void CornerImagesSitInTheParentsCornersPushedOutByTheDistance(float distance)
    {
        var (frame, corners, obj) = Frame();
        var look = Look(Color.White, Vector3.One, Vector3.Zero, frame: CornerFrame(new Vector2(distance, distance)));
        frame.Set("m_ButtonSelectionData", Looks(look, look, look));
        obj.SetActive(true);
        frame.SetSelectionState(State.Selected);

        // Half the card less half an image gives 50 - 5 = 45 across and 30 - 5 = 25 up. The order
        // is top left, top right, bottom left, bottom right, and it must match the order of the
        // corner children.
        var expected = new[] { new Vector2(-45f, 25f), new Vector2(45f, 25f), new Vector2(-45f, -25f), new Vector2(45f, -25f) };
        var directions = new[] { new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(-1f, -1f), new Vector2(1f, -1f) };
        for (int k = 0; k < 4; k++)
        {
            // The distance pushes each corner away from the centre on both axes, so with 5 the top
            // left image moves from (-45, 25) to (-50, 30).
            var at = expected[k] + directions[k] * distance;
            Assert.True(corners[k].enabled);
            Assert.Equal(at.X, corners[k].transform.localPosition.X, 3);
            Assert.Equal(at.Y, corners[k].transform.localPosition.Y, 3);
        }
    }

    [Fact]
    public void DisablingHidesTheFrameAndEnablingDrawsTheRememberedOneAgain()
    {
        var (frame, corners, obj) = Frame();
        var look = Look(Color.White, Vector3.One, Vector3.Zero, frame: CornerFrame(Vector2.Zero));
        frame.Set("m_ButtonSelectionData", Looks(look, look, look));
        obj.SetActive(true);
        frame.SetSelectionState(State.Selected);
        frame.enabled = false;
        Assert.All(corners, c => Assert.False(c.enabled));
        // No state is set again here, so the images can only return if the display kept its last
        // frame while it was disabled.
        frame.enabled = true;
        Assert.All(corners, c => Assert.True(c.enabled));
    }
}
