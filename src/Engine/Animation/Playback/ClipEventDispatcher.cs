/*
 * Delivers an animation clip event to the components of the animator's object by reflection. Send
 * asks Find for a matching method on each component's runtime type, keeps the answer in a static
 * cache shared by all animators, lets Argument pick the event field that fits the method's
 * parameter, then invokes it. An exception thrown by one handler is logged, and the remaining
 * components still get the event.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls a clip event's method by name on the components of an object, as the clip's author wired it.</summary>
internal static class ClipEventDispatcher
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched through reflection
    /// once rather than on every event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type type, string name), MethodInfo?> s_Methods = new();

    /// <summary>True when at least one component had the method.</summary>
    public static bool Send(Animator animator, AnimationEvent e)
    {
        if (e.functionName.Length == 0)
        {
            return false;
        }
        var any = false;
        foreach (var c in animator.sceneObject.GetComponents<SceneComponent>())
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }
            var m = s_Methods.GetOrAdd((c.GetType(), e.functionName), static key => Find(key.type, key.name));
            if (m is null)
            {
                continue;
            }
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { Argument(ps[0].ParameterType, e) };
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, c, $"Animator clip event {e.functionName} failed on {c.name}");
            }
        }
        return any;
    }

    private static object? Argument(Type type, AnimationEvent e)
    {
        if (type == typeof(string))
        {
            return e.stringParameter;
        }
        if (type == typeof(float))
        {
            return e.floatParameter;
        }
        if (type == typeof(int))
        {
            return e.intParameter;
        }
        // Find admits just four parameter types, so what remains here is AnimationEvent itself.
        return e;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Walks from the most derived type up and stops before SceneComponent, so the engine's own
        // base methods can't be reached. DeclaredOnly per level also finds private methods of base
        // classes.
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    return m;
                }
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                    || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                {
                    return m;
                }
            }
        }
        return null;
    }
}
