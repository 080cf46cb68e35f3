/*
 * Maps string keys to long values by way of GenericDictionary.
 */
namespace Fennick.Configs.Containers;

public class StringLongDictionary : GenericDictionary<string, long> { }
