namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IRelocateController"/> until [V4] (action controls) replaces it and deletes this class.</summary>
internal sealed class RelocateControllerPlaceholder : IRelocateController
{
    public void SetMaxCount(int amount)
    {
    }

    public void SetRelocateDuration(float duration)
    {
    }

    public void ResetCount()
    {
    }
}
