/*
 * Closes the value display over a string channel, for which the base leaves best-fit sizing
 * untouched.
 */
namespace SOEvents.UI;

public class StringEventDisplay : BaseValueEventDisplay<StringEvent, string> { }
