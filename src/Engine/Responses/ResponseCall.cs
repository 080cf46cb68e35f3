/*
 * Binds a method by name through reflection and runs it on a target object. Invoke skips an unset
 * target, has Resolve turn the name into a MethodInfo, picks the argument array and makes the
 * call. Resolve keeps its last successful lookup, keyed by the target's runtime type, the method
 * name and the argument kind, and goes to the two Find overloads when that key changes. A failed
 * lookup is logged once and stays quiet until a later lookup succeeds.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>One editor-wired call: a method of a target object, with an optional fixed argument.</summary>
[Serializable]
public sealed class ResponseCall
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public EngineObject? m_Target;
    public string m_Method = "";
    public ResponseArgument? m_Argument;

    [NonSerialized] private MethodInfo? m_cached;
    [NonSerialized] private Type? m_cachedType;
    [NonSerialized] private string? m_cachedMethod;
    [NonSerialized] private ResponseArgumentKind m_cachedKind;
    [NonSerialized] private bool m_cachedUseArgs;
    [NonSerialized] private bool m_reportedMissing;

    /// <summary>Calls the method; <paramref name="args"/> are the list's own arguments, used when no fixed argument is set.</summary>
    internal void Invoke(object?[] args, Type[] argTypes)
    {
        var target = m_Target;
        // An unset or destroyed target, or an empty method name, is skipped without a log.
        if (!target || string.IsNullOrEmpty(m_Method))
        {
            return;
        }
        var kind = m_Argument?.m_Kind ?? ResponseArgumentKind.None;
        var method = Resolve(target!.GetType(), kind, argTypes, out var useArgs);
        if (method is null)
        {
            if (!m_reportedMissing)
            {
                m_reportedMissing = true;
                Log.Error($"ResponseList.Invoke: {target.GetType().Name} has no method \"{m_Method}\" for this call", target);
            }
            return;
        }
        // A fixed argument wins over the list's own. With none, a list raised with 5 passes { 5 }
        // to a method that takes it, and null to a parameterless one.
        object?[]? callArgs = kind != ResponseArgumentKind.None ? m_Argument!.arguments : useArgs ? args : null;
        try
        {
            method.Invoke(target, callArgs);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // What the wired method throws reaches whoever raised the list, as a direct call would.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        catch (ArgumentException e)
        {
            // Reflection raises this itself when a value does not fit the parameter. An
            // ArgumentException thrown inside the method arrives wrapped and takes the branch
            // above.
            Log.Error($"ResponseList.Invoke: {target.GetType().Name}.{m_Method} rejected its argument: {e.Message}", target);
        }
    }

    private MethodInfo? Resolve(Type type, ResponseArgumentKind kind, Type[] argTypes, out bool useArgs)
    {
        useArgs = false;
        // Only a found method counts as cached, so a missing one is searched for again on each
        // raise.
        if (m_cached is not null && m_cachedType == type && m_cachedMethod == m_Method && m_cachedKind == kind)
        {
            useArgs = m_cachedUseArgs;
            return m_cached;
        }
        MethodInfo? found;
        if (kind != ResponseArgumentKind.None)
        {
            // an argument kind this engine does not know finds no method
            found = m_Argument!.parameterType is { } parameterType ? Find(type, m_Method, parameterType, kind == ResponseArgumentKind.Object) : null;
        }
        else
        {
            // The overload that takes the list's arguments is preferred; the parameterless one is
            // the fallback.
            found = argTypes.Length > 0 ? Find(type, m_Method, argTypes) : null;
            useArgs = found is not null;
            found ??= Find(type, m_Method, Type.EmptyTypes);
        }
        m_cached = found;
        // the parameters are read once: each read copies their list
        m_cachedUseArgs = found is not null && kind == ResponseArgumentKind.None && found.GetParameters().Length > 0;
        m_cachedType = type;
        m_cachedMethod = m_Method;
        m_cachedKind = kind;
        if (found is not null)
        {
            // A success arms the missing-method log again, for a later change of name or target.
            m_reportedMissing = false;
        }
        return found;
    }

    /// <summary>
    /// Goes up one class at a time with DeclaredOnly, because a lookup on the derived type does not
    /// return private methods of its base classes. The most derived match wins.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, parameters);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    private static MethodInfo? Find(Type type, string name, Type argType, bool assignable)
    {
        var exact = Find(type, name, new[] { argType });
        if (exact is not null || !assignable)
        {
            return exact;
        }
        // Second pass for object arguments: takes the first one-parameter method of that name
        // whose parameter type can hold the argument.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name)
                {
                    continue;
                }
                var ps = m.GetParameters();
                // a missing object matches any object parameter: the call then gets null
                if (ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(argType)
                    || (argType == typeof(EngineObject) && typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType))))
                {
                    return m;
                }
            }
        }
        return null;
    }
}
