namespace Fennick.VarnexData;

/// <summary>Positions in the JSON array of a post body.</summary>
public enum EChatPostIndex
{
    Level = 0,
    Crest = 1,
    Nick = 2,
    Message = 3,
    ReplyNick = 4,
    Type = 5,
}
