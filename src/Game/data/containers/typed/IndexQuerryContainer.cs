namespace Fennick.Configs.Containers;

/// <summary>One index query per item type.</summary>
public class IndexQuerryContainer : GenericContainer<BaseIndexQuerry> { }
