namespace Varnex;

internal static class Finalizing
{
    /// <summary>A release run from a finalizer: it has no caller to tell, and the library may already be gone.</summary>
    public static void Quietly(Action release)
    {
        try
        {
            release();
        }
        catch
        {
            // Nowhere to report it.
        }
    }
}
