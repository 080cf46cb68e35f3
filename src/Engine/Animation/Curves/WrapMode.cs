namespace Engine;

/// <summary>How a curve or clip continues outside its key range.</summary>
public enum WrapMode
{
    /// <summary>Holds the first or last value.</summary>
    Clamp = 0,

    /// <summary>Repeats the key range.</summary>
    Loop = 1,

    /// <summary>Runs the key range forwards, then backwards.</summary>
    PingPong = 2,
}
