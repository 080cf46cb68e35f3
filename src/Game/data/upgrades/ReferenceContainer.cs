namespace Fennick.Configs;

/// <summary>An array of records stored polymorphically: each element keeps its own kind.</summary>
[Serializable]
public class ReferenceContainer<T> : ValueContainer<T>
{
}
