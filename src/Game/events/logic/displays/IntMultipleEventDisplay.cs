/*
 * Closes the multi-channel display over int channels, adding nothing itself.
 */
namespace SOEvents.UI;

public class IntMultipleEventDisplay : BaseMultipleEventDisplay<IntEvent> { }
