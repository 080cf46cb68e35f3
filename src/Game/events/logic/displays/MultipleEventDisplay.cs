/*
 * Closes the multi-channel display over the SOEvent base, so channels of different types can share
 * one text.
 */
namespace SOEvents.UI;

public class MultipleEventDisplay : BaseMultipleEventDisplay<SOEvent> { }
