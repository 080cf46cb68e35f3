/*
 * An int that follows its variable or keeps a run-time value.
 */
namespace Fennick.Configs;

public class IntRefference : Refference<int> { }
