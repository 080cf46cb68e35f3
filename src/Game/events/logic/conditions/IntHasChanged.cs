/*
 * Reports changes of an int channel, starting from a remembered 0.
 */
namespace SOEvents;

public class IntHasChanged : BaseHasChanged<int, IntEvent> { }
