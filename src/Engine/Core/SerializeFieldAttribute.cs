namespace Engine;

/// <summary>Marks a private <c>m_</c> field as serialized: the content serializer reads and writes it and <c>Instantiate</c> copies it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
