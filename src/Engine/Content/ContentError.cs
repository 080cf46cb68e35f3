namespace Engine.Content;

/// <summary>One problem found in content: the file, the asset or object, the field, and what is wrong.</summary>
public sealed record ContentError(string File, string Asset, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (Asset.Length > 0) where += $" [{Asset}]";
        if (Field.Length > 0) where += $" {Field}";
        return $"{where}: {Message}";
    }

    internal static ContentError LinkOut(string root, string path) =>
        new(ContentPaths.Relative(root, path), "", "", "a symbolic link leads outside the content folder; not loaded");
}

/// <summary>Thrown where content must load completely (tests, checks); the game itself logs errors and carries on.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
