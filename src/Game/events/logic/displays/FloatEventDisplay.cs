/*
 * Closes the value display over a float channel; all behaviour is inherited.
 */
namespace SOEvents.UI;

public class FloatEventDisplay : BaseValueEventDisplay<FloatEvent, float> { }
