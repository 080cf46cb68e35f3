/*
 * Maps string keys to SimpleSubscription objects by way of GenericDictionary.
 */
using Fennick.VarnexData;

namespace Fennick.Configs.Containers;

public class SimpleSubscriptionDictionary : GenericDictionary<string, SimpleSubscription> { }
