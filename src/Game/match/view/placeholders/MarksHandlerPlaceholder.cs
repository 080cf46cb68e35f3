namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IMarksHandler"/> until [V3] (marks on enemies) replaces it and deletes this class.</summary>
internal sealed class MarksHandlerPlaceholder : IMarksHandler
{
    public void ShowMark(int id)
    {
    }

    public void HideMark(int id)
    {
    }

    public void SetMarkProgress(int id, float progress)
    {
    }

    public void DisableProgress(int id)
    {
    }
}
