/*
 * Lets callers raise a channel without knowing its value type.
 */
namespace Fennick.Configs.DataTypes.Events;

public interface IEvent
{
    void Raise();
}
