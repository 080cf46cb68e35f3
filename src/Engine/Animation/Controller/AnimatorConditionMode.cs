namespace Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 1,

    /// <summary>A bool is false.</summary>
    IfNot = 2,

    Greater = 3,
    Less = 4,

    /// <summary>An int equals the threshold.</summary>
    Equal = 6,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual = 7,
}
