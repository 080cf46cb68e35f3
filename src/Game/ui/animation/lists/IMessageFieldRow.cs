using Engine.UI;

namespace Fennick.Carousel;

/// <summary>A row component with a message text field; the variable-height list measures line counts with a hidden copy's field.</summary>
public interface IMessageFieldRow
{
    Text? messageField { get; }
}
