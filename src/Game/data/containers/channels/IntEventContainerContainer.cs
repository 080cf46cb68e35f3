/*
 * Groups IntEventContainer assets, so a channel is reached by two indices.
 */
namespace Fennick.Configs.Containers;

public class IntEventContainerContainer : GenericContainer<IntEventContainer> { }
