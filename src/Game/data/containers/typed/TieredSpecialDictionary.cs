/*
 * Maps string keys to TieredSpecial objects by way of GenericDictionary.
 */
using Fennick.VarnexData;

namespace Fennick.Configs.Containers;

public class TieredSpecialDictionary : GenericDictionary<string, TieredSpecial> { }
