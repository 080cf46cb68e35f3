/*
 * Renders a scrolled chat list with rows of different heights and checks the layout from pixels
 * alone. The rows get two alternating flat background colours, so walking down a text-free column
 * turns row heights into measurable bands. Data is filled and scrolled before the list is built,
 * the checks run in the callback given to Capture, and the list's first index is checked last.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Table;
using Fennick.TestFixtures.Chat;

namespace Desktop.Tests.UI;

public class MessageListScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int ListWidth = 400;
    private const int ListHeight = 300;

    /// <summary>
    /// The lengths differ on purpose, since the test needs rows of at least two heights.
    /// </summary>
    private static readonly string[] s_Posts =
    {
        "Hi all!",
        "Who is up for a match on the winter map tonight? We need two more for the squad.",
        "Привет! Я в игре.",
        "gg",
        "Кто-нибудь знает, как открыть новый прицел? Я уже на двадцатом уровне, а его всё нет.",
        "Line one\nline two\nline three",
        "Отлично сыграли, спасибо за помощь в последнем раунде!",
        "ok",
    };

    /// <summary>
    /// These become exactly (51, 51, 153) and (153, 51, 51) in bytes, which the test compares
    /// without tolerance; change both together.
    /// </summary>
    private static readonly Engine.Color s_Even = new(0.2f, 0.2f, 0.6f, 1f);
    private static readonly Engine.Color s_Odd = new(0.6f, 0.2f, 0.2f, 1f);

    [Fact]
    public void ThirtyPostsOfMixedHeightsScrolledToTheMiddle()
    {
        var canvas = ScreenshotScene.Canvas(new Engine.Color(0.05f, 0.05f, 0.05f, 1f));
        var data = ConfigAsset.Create<FakeChatData>();
        // The eight texts repeat, so post 8 shows the first text again and post 15 shows "ok".
        data.SetData(Enumerable.Range(0, 30).Select(i => new FakeChatRowData(i, s_Posts[i % s_Posts.Length])).ToList());
        data.ScrollTo(15);
        var list = FakeChatScene.Build(data, canvas.transform, width: ListWidth, height: ListHeight, beforeActivation: l =>
        {
            // Clips rows that are partly scrolled out; the checks 3 pixels above and below the
            // list depend on it.
            l.sceneObject.AddComponent<RectMask2D>();
            var template = l.m_RowTemplate;
            template.AddComponent<Engine.UI.Image>();
            var background = template.AddComponent<Background>();
            background.m_Colors = new[] { s_Even, s_Odd };
            template.GetComponent<FakeChatRow>()!.m_Background = background;
        });

        ScreenshotScene.Capture("message-list-middle.png", new[] { "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) }, At =>
        {
            int top = Height / 2 - ListHeight / 2;
            // Gives x 130, 10 pixels inside the list's left edge at 120. Text reaching this column
            // would fail the exact colour check.
            int x = Width / 2 - ListWidth / 2 + 10;
            var even = (51, 51, 153);
            var odd = (153, 51, 51);
            // walk down the left margin: the bands of alternating colour are whole line slots of 1 to 3 lines
            var bands = new List<(bool odd, int height)>();
            for (int y = top; y < top + ListHeight; y++)
            {
                var c = At(x, y);
                Assert.True(c == even || c == odd, $"row {y}: {c}");
                bool isOdd = c == odd;
                // A colour change starts a new band and the same colour extends the last: even,
                // even, odd gives heights 2 and 1.
                if (bands.Count == 0 || bands[^1].odd != isOdd)
                    bands.Add((isOdd, 1));
                else
                    bands[^1] = (isOdd, bands[^1].height + 1);
            }
            // The first and last bands may be cut by the mask, so only those between are measured.
            var whole = bands.Skip(1).Take(bands.Count - 2).Select(b => b.height).ToList();
            Assert.True(whole.Count >= 3, string.Join(",", bands));
            Assert.All(whole, h => Assert.Contains(h, new[] { 30, 60, 90 }));
            Assert.True(whole.Distinct().Count() >= 2, string.Join(",", whole));
            // nothing of the list outside its mask
            Assert.NotEqual(even, At(x, top - 3));
            Assert.NotEqual(odd, At(x, top - 3));
            Assert.NotEqual(even, At(x, top + ListHeight + 3));
            Assert.NotEqual(odd, At(x, top + ListHeight + 3));
            // the messages are drawn: light text pixels inside the list
            int light = 0;
            for (int y = top; y < top + ListHeight; y++)
                for (int px = Width / 2 - ListWidth / 2; px < Width / 2 + ListWidth / 2; px++)
                {
                    // The backgrounds' brightest channel is 153, so they cannot count as text.
                    var (r, g, b) = At(px, y);
                    if (r > 180 && g > 180 && b > 180)
                        light++;
                }
            Assert.True(light > 500, $"light pixels {light}");
        });
        // A range is accepted because 300 pixels hold ten one-line rows but barely more than three
        // of three lines.
        Assert.InRange(list.firstDataIndex, 8, 16);
    }
}
