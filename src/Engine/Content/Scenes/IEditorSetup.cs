namespace Engine.Content;

/// <summary>
/// A component's editor-time set-up (for example filling hidden references to sibling components). The loader runs it
/// once after a scene or prefab tree is read, before any <c>Awake</c>.
/// </summary>
public interface IEditorSetup
{
    void OnEditorSetup();
}
