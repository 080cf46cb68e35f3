namespace Platform.Intents;

/// <summary>Nothing could handle a started intent (the platform's activity-not-found).</summary>
public sealed class IntentLaunchException : Exception
{
    public IntentLaunchException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
