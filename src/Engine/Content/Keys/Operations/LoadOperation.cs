namespace Engine.Content;

/// <summary>The load of one location as one type, shared by every caller that asks for the same (cached until its last release).</summary>
internal sealed class LoadOperation : ContentOperation
{
    private readonly ContentState m_State;
    private readonly ResourceLocation m_Location;
    private readonly Type m_Type;

    public LoadOperation(ContentState state, ResourceLocation location, Type type)
        : base($"Load {location.PrimaryKey} ({type.Name})")
    {
        m_State = state;
        m_Location = location;
        m_Type = type;
    }

    public ResourceLocation location => m_Location;

    public override void Execute()
    {
        if (WaitForDependencies()) return;
        try
        {
            Succeed(ContentKeys.LoadNow(m_State, m_Location, m_Type));
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_State.loads.TryGetValue((m_Location, m_Type), out var current) && current == this) m_State.loads.Remove((m_Location, m_Type));
    }
}
