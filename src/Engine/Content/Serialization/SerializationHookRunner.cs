namespace Engine.Content;

/// <summary>Runs a stored type's after-load hook so that a hook failing on bad data becomes a content error, not a crash.</summary>
internal static class SerializationHookRunner
{
    /// <summary>Null when the hook ran (or there is none), else what went wrong.</summary>
    public static string? AfterDeserialize(object target)
    {
        if (target is not ISerializationHooks hooks) return null;
        try
        {
            hooks.OnAfterDeserialize();
            return null;
        }
        catch (Exception e)
        {
            return $"{target.GetType().Name}.OnAfterDeserialize threw {e.GetType().Name}: {e.Message}";
        }
    }
}
