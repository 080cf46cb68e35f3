namespace Fennick.VarnexData;

/// <summary>The battle difficulty of a match against bots; the number is the index of its name in the scene names.</summary>
public enum EDifficulty
{
    Training = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    Training2 = 4,
}
