namespace Varnex.Local.Boundary;

internal sealed class LocalModule : LocalObject
{
    public string Name = "";
    public LocalFactory? Factory;
    public readonly Registrations Warning = new();
}

internal sealed class LocalFactory : LocalObject
{
    public readonly Registrations Created = new();
    public readonly Registrations Updated = new();
    public readonly Registrations Removed = new();
}

/// <summary>The library's view of one module item, handed to callbacks and found again by identifier.</summary>
internal sealed class LocalModuleItem : LocalObject
{
    public required Varnex.Local.Server.Modules.ModuleItem Item;
}

internal sealed class LocalWarning : LocalObject
{
    public uint Code;
}
