/*
 * Lets a caller read a nation string without knowing the item type of a GenericUpgradeContainer.
 */
namespace Fennick.Configs;

public interface INation
{
    string GetNation();
}
