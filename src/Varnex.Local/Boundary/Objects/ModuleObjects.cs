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
