/*
 * Maps string keys to BoolEvent objects by way of GenericDictionary.
 */
using Fennick.Events;

namespace Fennick.Configs.Containers;

public class RuntimeBoolEventDictionary : GenericDictionary<string, BoolEvent> { }
