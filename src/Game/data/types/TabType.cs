namespace Fennick.Configs;

/// <summary>A screen tab.</summary>
public class TabType : CustomConfigAsset { }
