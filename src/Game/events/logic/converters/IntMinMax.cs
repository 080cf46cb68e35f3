/*
 * Orders int channels by the default integer comparison.
 */
namespace SOEvents.UI;

public class IntMinMax : MinMax<IntEvent, int> { }
