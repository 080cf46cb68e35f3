namespace Engine;

/// <summary>
/// What a state reports to behaviours and callers: its name, its length in seconds (the clip's length at speed 1;
/// 1 s for a state without a clip) and its normalized time (0 at the start, 1 at the end of the first loop, growing on).
/// </summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float length, float normalizedTime, float speed, float speedMultiplier, bool loop)
    {
        this.name = name;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    public string name { get; }

    public float length { get; }

    public float normalizedTime { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;

    public override string ToString() => FormattableString.Invariant($"{name} ({normalizedTime:0.###} of {length:0.###} s)");
}
