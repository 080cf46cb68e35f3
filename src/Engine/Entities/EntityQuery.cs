namespace Engine;

/// <summary>A read-only query: the entities that carry every one of a set of component kinds, in creation-slot order.</summary>
public sealed class EntityQuery
{
    private readonly EntityWorld m_World;
    private readonly Type[] m_Types;

    internal EntityQuery(EntityWorld world, Type[] types)
    {
        m_World = world;
        m_Types = types;
    }

    public IReadOnlyList<Type> componentTypes => m_Types;

    public Entity[] ToEntityArray() => m_World.Match(m_Types);

    public int CalculateEntityCount() => m_World.Match(m_Types).Length;

    public bool IsEmpty => CalculateEntityCount() == 0;

    /// <summary>Copies of one component kind of every matching entity, in the order of <see cref="ToEntityArray"/>.</summary>
    public T[] ToComponentArray<T>() where T : struct => ToEntityArray().Select(e => m_World.GetComponent<T>(e)).ToArray();
}
