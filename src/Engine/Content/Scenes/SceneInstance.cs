namespace Engine.Content;

/// <summary>The result of a scene load: the loaded scene.</summary>
public readonly record struct SceneInstance(Scene Scene);
