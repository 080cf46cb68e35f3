namespace Platform;

/// <summary>How the game-services stand-in answers a sign-in.</summary>
public enum SignInBehaviour
{
    /// <summary>The local user signs in.</summary>
    SignedIn,
    /// <summary>The user declines or is not signed in to the platform: the sign-in reports failure.</summary>
    SignedOut,
    /// <summary>The platform service itself fails.</summary>
    Failing,
}
