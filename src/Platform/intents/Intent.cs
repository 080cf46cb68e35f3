/*
 * Builds a request through chained setters, which CurrentActivity.StartActivity then freezes:
 * Snapshot copies the action, data and known extras into an IntentRequest that outlives this
 * object. Dispose only sets a flag, after which the setters and Snapshot throw while the getters
 * still answer.
 */
namespace Platform.Intents;

/// <summary>
/// Stand-in for the platform's intent object: an action, a data URI and named extras. It holds a
/// platform reference on the phone, so it is released (disposed) once started.
/// </summary>
public sealed class Intent : IDisposable
{
    public const string ACTION_SENDTO = "android.intent.action.SENDTO";
    public const string ACTION_VIEW = "android.intent.action.VIEW";
    public const string EXTRA_EMAIL = "android.intent.extra.EMAIL";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";

    private readonly Dictionary<string, object> m_Extras = new();

    public Intent(string action)
    {
        Action = action ?? throw new ArgumentNullException(nameof(action));
    }

    public string Action { get; }

    public string? Data { get; private set; }

    public bool IsReleased { get; private set; }

    public Intent SetData(string uri)
    {
        ThrowIfReleased();
        Data = uri ?? throw new ArgumentNullException(nameof(uri));
        return this;
    }

    public Intent PutExtra(string name, string value)
    {
        ThrowIfReleased();
        // Both overloads write to one dictionary, so the last value put under a name wins,
        // whichever its type.
        m_Extras[name] = value ?? string.Empty;
        return this;
    }

    public Intent PutExtra(string name, string[] values)
    {
        ThrowIfReleased();
        // Copied so the caller's later edits to the array do not reach the intent.
        m_Extras[name] = (string[])values.Clone();
        return this;
    }

    /// <summary>
    /// A name that holds an array reads as null here, just like a missing one.
    /// </summary>
    public string? GetStringExtra(string name) => m_Extras.TryGetValue(name, out var value) ? value as string : null;

    public string[]? GetStringArrayExtra(string name) =>
        m_Extras.TryGetValue(name, out var value) && value is string[] values ? (string[])values.Clone() : null;

    internal IntentRequest Snapshot()
    {
        ThrowIfReleased();
        // Other extras are not carried over. Without an address array the list is empty, while a
        // missing subject or text stays null.
        return new IntentRequest(Action, Data, GetStringArrayExtra(EXTRA_EMAIL) ?? System.Array.Empty<string>(),
            GetStringExtra(EXTRA_SUBJECT), GetStringExtra(EXTRA_TEXT));
    }

    public void Dispose() => IsReleased = true;

    private void ThrowIfReleased() => ObjectDisposedException.ThrowIf(IsReleased, this);
}
