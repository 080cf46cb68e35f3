/*
 * Closes the multi-channel display over string channels, adding nothing itself.
 */
namespace SOEvents.UI;

public class StringMultipleEventDisplay : BaseMultipleEventDisplay<StringEvent> { }
