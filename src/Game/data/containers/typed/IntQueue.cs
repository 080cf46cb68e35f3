/*
 * Queues ints, with GenericQueue's hooks carrying them through serialization.
 */
namespace Fennick.Configs.Containers;

public class IntQueue : GenericQueue<int> { }
