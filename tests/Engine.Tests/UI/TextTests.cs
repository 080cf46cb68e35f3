using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    private readonly HeadlessHost m_Host = new();
    private static Font Regular => Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
    private static Font Bold => Font.Load(Font.FindContentFont("DejaVuSans-Bold.ttf")!)!;

    // font units, read from the files with another tool
    [Theory]
    [InlineData("DejaVuSans.ttf", 'A', 1401)]
    [InlineData("DejaVuSans.ttf", ' ', 651)]
    [InlineData("DejaVuSans.ttf", 'Ж', 2206)]
    [InlineData("DejaVuSans-Bold.ttf", 'A', 1585)]
    [InlineData("DejaVuSans-Bold.ttf", 'Ж', 2507)]
    public void AdvancesComeFromTheFontFile(string file, char c, int advance)
    {
        var face = Font.Load(Font.FindContentFont(file)!)!.face;

        Assert.Equal(2048, face.unitsPerEm);
        Assert.Equal(1901, face.ascender);
        Assert.Equal(-483, face.descender);
        Assert.Equal(advance, face.GetAdvanceWidth(face.GetGlyphIndex(c)));
    }

    [Theory]
    [InlineData('A', 'V', -131)]
    [InlineData('T', 'o', -348)]
    [InlineData('Г', 'а', 0)]
    public void KerningPairsShiftTheSecondGlyph(char left, char right, int kerning)
    {
        var face = Regular.face;
        Assert.Equal(kerning, face.GetKerning(face.GetGlyphIndex(left), face.GetGlyphIndex(right)));

        var settings = TextSettings.Default(Regular, 2048f);
        var layout = TextLayout.Layout($"{left}{right}", settings, new Rect(0f, 0f, 100000f, 5000f));
        UiKit.AssertNear(face.GetAdvanceWidth(face.GetGlyphIndex(left)) + kerning, layout.glyphs[1].origin.X - layout.glyphs[0].origin.X);
    }

    [Fact]
    public void MissingCharactersComeFromTheFallbackFonts()
    {
        var bold = Bold;
        var regular = Regular;
        Assert.False(bold.HasCharacter(0x1D5A0));
        bold.fallbackFonts.Add(regular);
        try
        {
            var layout = TextLayout.Layout("A\U0001D5A0Я", TextSettings.Default(bold, 20f), new Rect(0f, 0f, 500f, 50f));

            Assert.Equal(new[] { bold, regular, bold }, layout.glyphs.Select(static g => g.font));
            Assert.Equal(0x1D5A0, layout.glyphs[1].codepoint);
        }
        finally
        {
            bold.fallbackFonts.Clear();
        }
    }

    // size 20: a space is 6.36 units, "Hello" 53.3, "world" 56.8
    [Theory]
    [InlineData("Hello world", 1000f, 1)]
    [InlineData("Hello world", 100f, 2)]
    [InlineData("Hello world", 30f, 4)]
    [InlineData("Hello\nworld", 1000f, 2)]
    [InlineData("Привет, мир", 70f, 2)]
    [InlineData("", 100f, 0)]
    public void LinesBreakAtSpacesOrInsideLongWords(string text, float width, int lines)
    {
        var settings = TextSettings.Default(Regular, 20f);

        Assert.Equal(lines, TextLayout.CountLines(text, settings, width));
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        var canvas = UiKit.Canvas(800, 600);
        var text = UiKit.Centered("label", canvas.transform, Vector2.Zero, new Vector2(200f, 100f)).sceneObject.AddComponent<Text>();
        text.font = Regular;
        text.fontSize = 20;
        text.text = "Hi";
        var width = text.preferredWidth;
        var lineHeight = 20f * (1901 + 483) / 2048f;

        text.alignment = TextAnchor.UpperLeft;
        UiKit.AssertNear(new Vector2(-100f, 50f - 20f * 1901 / 2048f), text.layout.glyphs[0].origin);
        text.alignment = TextAnchor.MiddleCenter;
        UiKit.AssertNear(new Vector2(-width / 2f, lineHeight / 2f - 20f * 1901 / 2048f), text.layout.glyphs[0].origin);
        text.alignment = TextAnchor.LowerRight;
        UiKit.AssertNear(new Vector2(100f - width, -50f + lineHeight - 20f * 1901 / 2048f), text.layout.glyphs[0].origin);
        UiKit.AssertNear(lineHeight, text.preferredHeight);
    }

    [Fact]
    public void TruncatedLinesAreCountedButNotShown()
    {
        var canvas = UiKit.Canvas(800, 600);
        var text = UiKit.Centered("label", canvas.transform, Vector2.Zero, new Vector2(60f, 30f)).sceneObject.AddComponent<Text>();
        text.font = Regular;
        text.fontSize = 20;
        text.text = "one two three";

        Assert.Equal(3, text.lineCount);
        Assert.Equal(1, text.layout.visibleLineCount);
        Assert.Equal(3, text.layout.glyphs.Count);
        Assert.Equal(2, text.GetLineCount(90f));

        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(11, text.layout.glyphs.Count);
    }

    [Theory]
    [InlineData(true, "<color=#FF0000>Red</color> ok", "Red ok", new[] { 255, 255, 255, 0, 0 })]
    [InlineData(false, "<color=#FF0000>R</color>", "<color=#FF0000>R</color>", new[] { 0 })]
    [InlineData(true, "<b>x</b>", "<b>x</b>", new[] { 0 })]
    [InlineData(true, "<color=#00FF0080>a<color=red>b</color>c</color>", "abc", new[] { 0, 255, 0 })]
    public void ColourTagsAreReadOnlyWhenRichTextIsOn(bool rich, string source, string shown, int[] reds)
    {
        var settings = TextSettings.Default(Regular, 10f);
        settings.richText = rich;
        settings.color = Color.Black;

        var glyphs = TextLayout.Layout(source, settings, new Rect(0f, 0f, 1000f, 100f)).glyphs;

        Assert.Equal(shown.Replace(" ", ""), string.Concat(glyphs.Select(static g => char.ConvertFromUtf32(g.codepoint))));
        Assert.Equal(reds, glyphs.Take(reds.Length).Select(static g => (int)g.color.r).ToArray());
    }

    [Fact]
    public void EscapedPlayerTextInsideOurTagsStaysLiteral()
    {
        var name = "<color=#00FF00>admin</color>";
        var settings = TextSettings.Default(Regular, 10f);
        settings.color = Color.Black;

        var glyphs = TextLayout.Layout($"<color=#FF0000>{RichText.Escape(name)}</color>", settings, new Rect(0f, 0f, 5000f, 100f)).glyphs;

        Assert.Equal(name, string.Concat(glyphs.Select(static g => char.ConvertFromUtf32(g.codepoint))));
        Assert.All(glyphs, static g => Assert.Equal(255, g.color.r));
    }

    [Fact]
    public void StrippingKeepsTheCharactersAndALoneSurrogateHalf()
    {
        var broken = "a\ud800b";
        Assert.Equal("Red \U0001F600 " + broken, RichText.Strip("<color=red>Red</color> \U0001F600 " + broken));
    }

    [Fact]
    public void ADamagedFontFileIsLoggedAndGivesNoFont()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-font-{Guid.NewGuid():N}.ttf");
        var bytes = File.ReadAllBytes(Font.FindContentFont("DejaVuSans.ttf")!);
        File.WriteAllBytes(path, bytes.AsSpan(0, 4000).ToArray());
        try
        {
            using var log = Log.Capture();

            Assert.Null(Font.Load(path));
            Assert.Contains(log.Lines, static l => l.level == LogLevel.Error && l.message.Contains("TrueTypeFace::Load"));
            Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1, 2 }));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ThePreBuildListenerMayRewriteTheText()
    {
        var canvas = UiKit.Canvas(800, 600);
        var text = UiKit.Centered("label", canvas.transform, Vector2.Zero, new Vector2(200f, 50f)).sceneObject.AddComponent<Text>();
        text.font = Regular;
        text.willBuild += t =>
        {
            if (t.text == "5000")
            {
                t.text = "5 000";
            }
        };
        text.text = "5000";

        text.ForceMeshUpdate();

        Assert.Equal("5 000", text.text);
        Assert.Equal(4, text.layout.glyphs.Count);
    }
}
