/*
 * Queues strings, with GenericQueue's hooks carrying them through serialization.
 */
namespace Fennick.Configs.Containers;

public class StringQueue : GenericQueue<string> { }
