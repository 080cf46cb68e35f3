/*
 * Closes the multi-channel display over long channels, adding nothing itself.
 */
namespace SOEvents.UI;

public class LongMultipleEventDisplay : BaseMultipleEventDisplay<LongEvent> { }
