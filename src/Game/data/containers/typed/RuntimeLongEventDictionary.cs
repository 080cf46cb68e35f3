/*
 * Maps string keys to LongEvent objects by way of GenericDictionary.
 */
using Fennick.Events;

namespace Fennick.Configs.Containers;

public class RuntimeLongEventDictionary : GenericDictionary<string, LongEvent> { }
