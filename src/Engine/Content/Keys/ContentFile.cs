namespace Engine.Content;

/// <summary>A file of the content (an image, a sound, a font) as a key load gives it when no provider turns it into an engine object.</summary>
public sealed class ContentFile
{
    internal ContentFile(string key, string path)
    {
        this.key = key;
        this.path = path;
    }

    public string key { get; }

    /// <summary>The full path of the file on disk.</summary>
    public string path { get; }

    /// <exception cref="IOException">The file cannot be read or is over the content size limit.</exception>
    public byte[] ReadAllBytes() => ContentPaths.ReadBytes(path);

    public Stream OpenRead() => File.OpenRead(path);

    public override string ToString() => $"{key} ({path})";
}
