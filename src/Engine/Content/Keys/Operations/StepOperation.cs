namespace Engine.Content;

/// <summary>An operation whose work is one call, made in a later frame once its dependencies are done; a throw fails it.</summary>
internal sealed class StepOperation : ContentOperation
{
    private readonly Func<object?> m_Run;

    public StepOperation(string debugName, Func<object?> run) : base(debugName)
    {
        m_Run = run;
    }

    public override void Execute()
    {
        if (WaitForDependencies()) return;
        object? result;
        try
        {
            result = m_Run();
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        Succeed(result);
    }
}
