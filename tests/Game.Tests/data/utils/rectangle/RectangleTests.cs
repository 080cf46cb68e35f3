/*
 * Checks the rectangle helpers: overlap with a tolerance, containment, and cutting holes out of a
 * rectangle. The cases work against s_A, a square of 10 by 10 at the origin. Simple cuts are
 * compared piece by piece and in order, while AssertCovers checks a longer list of holes by
 * sampling points, whatever the split into pieces.
 */
using Engine;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class RectangleTests
{
    private static readonly Rect s_A = new(0, 0, 10, 10);

    /// <summary>
    /// The overlap must be deeper than the tolerance: starting at 9.9995 leaves 0.0005 and does not
    /// count, starting at 9.99 leaves 0.01 and does.
    /// </summary>
    public static TheoryData<Rect, Rect, bool> IntersectCases => new()
    {
        { new Rect(5, 5, 10, 10), s_A, true },
        { new Rect(10, 0, 5, 5), s_A, false }, // edges touching
        { new Rect(9.9995f, 0, 5, 5), s_A, false }, // within the tolerance
        { new Rect(9.99f, 0, 5, 5), s_A, true },
        { new Rect(-5, -5, 30, 30), s_A, true },
        { new Rect(20, 20, 1, 1), s_A, false },
    };

    [Theory]
    [MemberData(nameof(IntersectCases))]
    public void RectIntersectsBeyondTolerance(Rect b, Rect a, bool expected)
    {
        Assert.Equal(expected, Rectangle.RectIntersects(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Rectangle.RectIntersects(b, a));
    }

    /// <summary>
    /// Shared edges count as inside, so a rectangle contains itself; 2 + 9 = 11 runs past the edge
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, true)]
    [InlineData(2, 2, 3, 3, true)]
    [InlineData(2, 2, 9, 3, false)]
    [InlineData(-1, 2, 3, 3, false)]
    public void RectContains(float x, float y, float w, float h, bool expected)
    {
        Assert.Equal(expected, Rectangle.RectContains(s_A, new Rect(x, y, w, h)));
    }

    [Fact]
    public void SubtractingTheCentreLeavesLowHighLeftRight()
    {
        var pieces = Rectangle.RectSubtract(s_A, new Rect(4, 4, 2, 2));
        // The low and high bands take the full width, and the side pieces take only the height of
        // the hole, so nothing overlaps: 40 + 40 + 8 + 8 = 96, which is 100 less the hole's 4.
        Assert.Equal(new[]
        {
            new Rect(0, 0, 10, 4),
            new Rect(0, 6, 10, 4),
            new Rect(0, 4, 4, 2),
            new Rect(6, 4, 4, 2),
        }, pieces);
    }

    /// <summary>
    /// Missing the rectangle and covering it both give no pieces, so the result alone does not tell
    /// these cases apart.
    /// </summary>
    public static TheoryData<Rect, Rect[]> SinglePieceCases => new()
    {
        { new Rect(20, 20, 5, 5), new Rect[0] }, // outside
        { new Rect(-1, -1, 12, 12), new Rect[0] }, // covering
        { new Rect(0, 0, 10, 10), new Rect[0] }, // the same rectangle
        { new Rect(-5, 5, 20, 10), new[] { new Rect(0, 0, 10, 5) } }, // top half
        { new Rect(5, -5, 10, 20), new[] { new Rect(0, 0, 5, 10) } }, // right half
        { new Rect(-5, -5, 10, 10), new[] { new Rect(0, 5, 10, 5), new Rect(5, 0, 5, 5) } }, // a corner
    };

    [Theory]
    [MemberData(nameof(SinglePieceCases))]
    public void SubtractOneRectangle(Rect b, Rect[] expected)
    {
        Assert.Equal(expected, Rectangle.RectSubtract(s_A, b));
    }

    [Fact]
    public void SubtractListCutsEveryPieceInTurn()
    {
        // The first hole reaches up to y 4 and the second starts at y 6, which leaves the strip
        // between them.
        var pieces = Rectangle.RectSubtract(s_A, new List<Rect> { new(-1, -1, 12, 5), new(-1, 6, 12, 5) });
        Assert.Equal(new[] { new Rect(0, 4, 10, 2) }, pieces);
        AssertCovers(s_A, new[] { new Rect(-1, -1, 12, 5), new Rect(-1, 6, 12, 5) }, pieces);

        // The third hole crosses the full height, so it has to cut pieces that the earlier holes
        // left behind.
        var holes = new List<Rect> { new(1, 1, 2, 2), new(6, 6, 2, 2), new(4, -2, 1, 20) };
        pieces = Rectangle.RectSubtract(s_A, holes);
        AssertCovers(s_A, holes, pieces);
    }

    [Fact]
    public void SubtractListKeepsMissedPiecesAndDropsCoveredOnes()
    {
        // A first rectangle that misses leaves the whole rectangle; one that covers a piece drops it.
        Assert.Equal(new[] { s_A }, Rectangle.RectSubtract(s_A, new List<Rect> { new(20, 20, 1, 1) }));
        Assert.Equal(new[] { new Rect(0, 0, 10, 4) },
            Rectangle.RectSubtract(s_A, new List<Rect> { new(20, 20, 1, 1), new(-1, 4, 12, 7) }));
        // The first cut leaves y 0 to 5, and the second hole covers that up to y 6.
        Assert.Empty(Rectangle.RectSubtract(s_A, new List<Rect> { new(-5, 5, 20, 10), new(-1, -1, 12, 7) }));
        // With no holes the result is empty, not the whole rectangle.
        Assert.Empty(Rectangle.RectSubtract(s_A, new List<Rect>()));
    }

    // Sampled check: the pieces cover exactly the points of the rectangle outside every hole, once each.
    private static void AssertCovers(Rect area, IEnumerable<Rect> holes, List<Rect> pieces)
    {
        // Samples lie at 0.25, 0.75 and so on, so they never fall on the whole-number edges used
        // here, where Contains would have to pick a side.
        for (float x = area.x + 0.25f; x < area.x + area.width; x += 0.5f)
        {
            for (float y = area.y + 0.25f; y < area.y + area.height; y += 0.5f)
            {
                var point = new System.Numerics.Vector2(x, y);
                bool inHole = holes.Any(h => h.Contains(point));
                int covering = pieces.Count(p => p.Contains(point));
                // Zero catches a piece reaching into a hole; exactly one catches both gaps and
                // overlapping pieces.
                Assert.Equal(inHole ? 0 : 1, covering);
            }
        }
    }
}
