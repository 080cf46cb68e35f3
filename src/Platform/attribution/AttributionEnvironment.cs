/*
 * Gives AttributionConfig its environment and log level; the level starts at Info there.
 */
namespace Platform.Attribution;

public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

public enum AttributionLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}
