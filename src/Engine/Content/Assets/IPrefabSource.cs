namespace Engine.Content;

/// <summary>Gives the template objects of prefabs to fields that refer to them as <c>"@Name"</c>.</summary>
public interface IPrefabSource
{
    bool TryResolvePrefab(string name, Type fieldType, out object? value, out string error);

    bool TryNamePrefab(EngineObject value, out string text, out string error);
}
