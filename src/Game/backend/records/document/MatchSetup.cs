using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>The saved match setup; also the payload of the match-setup commands, which leave out empty members.</summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public class MatchSetup
{
    /// <summary>One entry per character slot: 0 none, 1 main, 2 bot.</summary>
    public int[]? chars;
    /// <summary>Asset name of the chosen location.</summary>
    public string? loc;
}
