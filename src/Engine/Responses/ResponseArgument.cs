namespace Engine;

public enum ResponseArgumentKind
{
    /// <summary>No fixed argument: the call gets the list's own arguments (or none).</summary>
    None,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>The optional fixed argument of a persistent call: one of int, float, string, bool or an object reference.</summary>
[Serializable]
public sealed class ResponseArgument
{
    public ResponseArgumentKind m_Kind;
    public int m_Int;
    public float m_Float;
    public string m_String = "";
    public bool m_Bool;
    public EngineObject? m_Object;

    public static ResponseArgument Of(int value) => new() { m_Kind = ResponseArgumentKind.Int, m_Int = value };

    public static ResponseArgument Of(float value) => new() { m_Kind = ResponseArgumentKind.Float, m_Float = value };

    public static ResponseArgument Of(string value) => new() { m_Kind = ResponseArgumentKind.String, m_String = value ?? "" };

    public static ResponseArgument Of(bool value) => new() { m_Kind = ResponseArgumentKind.Bool, m_Bool = value };

    public static ResponseArgument Of(EngineObject? value) => new() { m_Kind = ResponseArgumentKind.Object, m_Object = value };

    internal Type? parameterType => m_Kind switch
    {
        ResponseArgumentKind.Int => typeof(int),
        ResponseArgumentKind.Float => typeof(float),
        ResponseArgumentKind.String => typeof(string),
        ResponseArgumentKind.Bool => typeof(bool),
        ResponseArgumentKind.Object => m_Object ? m_Object!.GetType() : typeof(EngineObject),
        _ => null,
    };

    internal object? value => m_Kind switch
    {
        ResponseArgumentKind.Int => m_Int,
        ResponseArgumentKind.Float => m_Float,
        ResponseArgumentKind.String => m_String,
        ResponseArgumentKind.Bool => m_Bool,
        ResponseArgumentKind.Object => m_Object ? m_Object : null,
        _ => null,
    };

    // the boxed value as a call's argument array, made again only when a field changed: a list raised every frame
    // would box its fixed argument every time
    [NonSerialized] private object?[]? m_Args;
    [NonSerialized] private (ResponseArgumentKind, int, float, string, bool, EngineObject?) m_ArgsOf;

    internal object?[] arguments
    {
        get
        {
            var of = (m_Kind, m_Int, m_Float, m_String, m_Bool, m_Object);
            // a destroyed object reads as null, so its array is made again
            if (m_Args is null || of != m_ArgsOf || (m_Object is not null && !m_Object))
            {
                m_Args = new[] { value };
                m_ArgsOf = of;
            }
            return m_Args;
        }
    }
}
