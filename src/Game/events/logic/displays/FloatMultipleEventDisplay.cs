/*
 * Closes the multi-channel display over float channels, adding nothing itself.
 */
namespace SOEvents.UI;

public class FloatMultipleEventDisplay : BaseMultipleEventDisplay<FloatEvent> { }
