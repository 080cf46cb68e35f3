namespace Fennick.UI.Elements;

/// <summary>A component beside a text display that supplies a composite format text whose {0} receives the value.</summary>
public interface ITextFormatSource
{
    string GetFormat();
}
