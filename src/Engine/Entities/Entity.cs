namespace Engine;

/// <summary>A handle to an entity of an <see cref="EntityWorld"/>; a destroyed entity's handle stays invalid when its slot is reused.</summary>
public readonly record struct Entity(int index, int version)
{
    public static Entity Null => default;

    public bool isNull => version == 0;

    public override string ToString() => $"Entity({index}:{version})";
}
