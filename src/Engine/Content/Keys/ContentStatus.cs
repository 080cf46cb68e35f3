namespace Engine.Content;

/// <summary>The outcome of a content operation; <see cref="None"/> while it runs.</summary>
public enum ContentStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>How a load of several keys combines what the keys find.</summary>
public enum MergeMode
{
    /// <summary>Everything any key finds, each once.</summary>
    Union,

    /// <summary>Only what every key finds.</summary>
    Intersection,
}
