using Engine.UI;

namespace Fennick.Configs.Containers;

/// <summary>The text fonts the remote font loader reads.</summary>
public class TextFontContainer : GenericContainer<Font> { }
