/*
 * Reports a display when either variable holds more than white space, without connecting to it.
 */
namespace Desktop;

public static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?> environment)
    {
        return !string.IsNullOrWhiteSpace(environment("DISPLAY"))
            || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
