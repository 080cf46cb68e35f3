namespace Platform;

/// <summary>
/// The store's in-app review service. The desktop has no store dialog, so each request and launch is recorded; a test
/// may make either step fail with an error name. Answers come through the completion, as the store's do.
/// </summary>
public sealed class ReviewService
{
    private static int s_Requests;
    private static int s_Launches;

    public static int requestCount => s_Requests;

    public static int launchCount => s_Launches;

    /// <summary>The error name the next request answers with; none succeeds.</summary>
    public static string? requestError { get; set; }

    /// <summary>The error name the next launch answers with; none succeeds.</summary>
    public static string? launchError { get; set; }

    public static HeldCompletions completions { get; } = new();

    public void RequestReviewFlow(Action<ReviewInfo?, string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Interlocked.Increment(ref s_Requests);
        var error = requestError;
        completions.Run(() => completed(error == null ? new ReviewInfo() : null, error));
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(completed);
        Interlocked.Increment(ref s_Launches);
        var error = launchError;
        completions.Run(() => completed(error));
    }

    public static void Reset()
    {
        s_Requests = 0;
        s_Launches = 0;
        requestError = null;
        launchError = null;
        completions.hold = false;
    }
}

/// <summary>What a review request returns, handed back to launch the dialog.</summary>
public sealed class ReviewInfo
{
}
