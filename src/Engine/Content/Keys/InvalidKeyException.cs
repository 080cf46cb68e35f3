namespace Engine.Content;

/// <summary>The failure of a load whose key names nothing the catalogue holds (for the requested type).</summary>
public sealed class InvalidKeyException : Exception
{
    public InvalidKeyException(object? key, Type type)
        : base($"No content found for key \"{key}\" of type {type.Name}")
    {
        Key = key;
        Type = type;
    }

    public object? Key { get; }
    public Type Type { get; }
}
