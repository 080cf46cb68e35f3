/*
 * Numbers four modes from 0 without gaps, so Count equals 4.
 */
namespace Fennick.Configs;

public enum EModeType
{
    Casual = 0,
    Rating = 1,
    Challenge = 2,
    Practice = 3,
    Count = 4,
}
