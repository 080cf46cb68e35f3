namespace Varnex.Local.Matches;

/// <summary>Where the player connects and the session id they present there.</summary>
public sealed record MatchPlacement(string Host, int Port, string SessionId);
