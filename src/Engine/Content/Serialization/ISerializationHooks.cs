namespace Engine.Content;

/// <summary>Implemented by stored types that adjust themselves around saving and loading.</summary>
public interface ISerializationHooks
{
    /// <summary>Called before the object's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called once the object's fields are read and its references resolved.</summary>
    void OnAfterDeserialize();
}
