namespace Engine.Content;

/// <summary>
/// Turns the files behind sprite, audio and font entries into the objects of the subsystems that own them
/// (the UI, audio and text layers register theirs). Without a provider a load gives the <see cref="ContentFile"/>.
/// </summary>
public static class ContentProviders
{
    private static readonly Dictionary<ContentKind, (Type type, Func<ContentFile, object?> load)> s_Providers = new();

    public static void Register<T>(ContentKind kind, Func<ContentFile, T?> load) where T : class
    {
        if (kind is ContentKind.Asset or ContentKind.Prefab or ContentKind.Scene)
            throw new ArgumentException($"{kind} content is loaded by the content layer itself", nameof(kind));
        s_Providers[kind] = (typeof(T), file => load(file));
    }

    public static void Unregister(ContentKind kind) => s_Providers.Remove(kind);

    internal static Type ResultTypeOf(ContentKind kind) => s_Providers.TryGetValue(kind, out var p) ? p.type : typeof(ContentFile);

    internal static object? Load(ContentKind kind, ContentFile file) => s_Providers.TryGetValue(kind, out var p) ? p.load(file) : file;
}
