/*
 * Maps string keys to int values by way of GenericDictionary.
 */
namespace Fennick.Configs.Containers;

public class StringIntDictionary : GenericDictionary<string, int> { }
