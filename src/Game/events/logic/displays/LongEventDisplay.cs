/*
 * Closes the value display over a long channel; all behaviour is inherited.
 */
namespace SOEvents.UI;

public class LongEventDisplay : BaseValueEventDisplay<LongEvent, long> { }
