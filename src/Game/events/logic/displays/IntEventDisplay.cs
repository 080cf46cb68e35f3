/*
 * Closes the value display over an int channel; all behaviour is inherited.
 */
namespace SOEvents.UI;

public class IntEventDisplay : BaseValueEventDisplay<IntEvent, int> { }
