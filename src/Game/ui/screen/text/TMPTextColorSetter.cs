namespace Fennick.UI;

/// <summary>The rich-text form of <see cref="TextColorSetter"/>; the engine has one text component for both.</summary>
public class TMPTextColorSetter : TextColorSetter
{
}
