using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Game.Tests.Backend.Records;

// Request shapes of the kinds the economy, social and session commands send.
public class GoldenRequest
{
    public string? name;
    public string? note;
    public int count;
    public long? optional;
    public long? present;
    public bool flag;
    public float ratio;
    public ECurrencyType currency;
    public ENationType? nation;
    public MatchSetup? setup;
    public int[]? empty;
    public string[]? ids;
    public Dictionary<int, string>? byNumber;
    public Dictionary<ECurrencyType, long>? byCurrency;
    public GoldenInner? inner;
    public GoldenInner? missing;
    public string Text { get; set; } = "Снайпер with \"quotes\", a \\ and a\ttab";
    [JsonIgnore] public string? Hidden { get; set; } = "never";
}

public class GoldenInner
{
    public int level;
}

public class GoldenEmpty
{
}

// Members declared in mixed order: fields come before properties, base members first.
public class GoldenOrderBase
{
    public string First { get; set; } = "base property";
    public int baseField = 1;
}

public class GoldenOrderDerived : GoldenOrderBase
{
    public string Second { get; set; } = "derived property";
    public int derivedField = 2;
}

public class RoomListRequest
{
    public string? player;
}
