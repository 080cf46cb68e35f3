namespace Platform.Intents;

/// <summary>What an intent asked for when it was started, kept after the intent is released.</summary>
public sealed record IntentRequest(string Action, string? Data, IReadOnlyList<string> Addresses, string? Subject, string? Text);
