namespace Fennick.Configs;

/// <summary>The options of one upgrade slot.</summary>
[Serializable]
public class OptionContainer : ValueContainer<LevelContainer> { }
