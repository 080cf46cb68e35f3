namespace Engine.Content;

/// <summary>Turns the reference texts of a content file into objects and back.</summary>
public interface IContentReferences
{
    /// <summary>Resolves a reference text (an <c>@Name</c> asset or prefab, or a path inside the same tree) for a field of <paramref name="fieldType"/>.</summary>
    bool TryResolve(string text, Type fieldType, out object? value, out string error);

    /// <summary>The reference text that names <paramref name="value"/>.</summary>
    bool TryName(EngineObject value, Type fieldType, out string text, out string error);
}
