namespace Fennick.Configs;

/// <summary>The level records of one upgrade option.</summary>
[Serializable]
public class LevelContainer : ReferenceContainer<MetaUpgradeData> { }
