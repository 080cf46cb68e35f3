/*
 * Applies the pattern stored in the NicknameInputFilter asset to sample names and compares what is
 * left.
 */
using System.Text.RegularExpressions;
using Engine.Content;
using Fennick.Configs;
using Game.Tests.Data;

namespace Game.Tests.Shop.MenuShell;

/// <summary>The nickname editor's input filter in the repository content takes out what the backend's name rule refuses.</summary>
public sealed class NicknameFilterContentTests
{
    [Theory]
    [InlineData("Ghost", "Ghost")]
    [InlineData("<color=red>Red</color>", "colorredRedcolor")]
    [InlineData("Эхо 7_a-b.c", "Эхо 7_a-b.c")]
    [InlineData("tab\there\u0007", "tabhere")]
    public void TheFilterKeepsLettersDigitsAndSeparatorsOnly(string typed, string kept)
    {
        using var scope = new GameContentScope("", root: ContentRoot.Find());
        var pattern = ContentSystem.assets.Find<StringVariable>("NicknameInputFilter")!.m_Value;

        // Matches are removed: the colour tag loses its angle brackets, equals sign and slash,
        // while a plain space survives and a tab does not. A pattern running longer than 50 ms
        // throws instead of hanging.
        Assert.Equal(kept, new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50)).Replace(typed, string.Empty));
    }
}
