using Microsoft.Data.Sqlite;

namespace Varnex.Local.Server.Storage;

/// <summary>Sorts storage failures: damage (the file is moved aside), busy (waited for), anything else (left alone).</summary>
internal static class StorageErrors
{
    // SQLite's primary result codes.
    private const int Permission = 3;
    private const int Busy = 5;
    private const int Locked = 6;
    private const int NoMemory = 7;
    private const int ReadOnly = 8;
    private const int InputOutput = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CannotOpen = 14;
    private const int NotADatabase = 26;

    /// <summary>The file itself is unreadable: not a database, damaged pages, a failed check.</summary>
    public static bool IsDamage(Exception e) =>
        e is DamagedDatabaseException || e is SqliteException sqlite && Primary(sqlite) is Corrupt or NotADatabase;

    /// <summary>Another connection holds the lock.</summary>
    public static bool IsBusy(SqliteException e) => Primary(e) is Busy or Locked;

    // The low byte is the primary code also when an extended one is reported.
    private static int Primary(SqliteException e) => e.SqliteErrorCode & 0xFF;

    /// <summary>The storage cannot be used just now (permissions, locks, memory, read-only, I/O, full disk): the data is sound.</summary>
    public static bool CannotBeUsed(SqliteException e) => Primary(e) is Permission or Busy or Locked or NoMemory or ReadOnly or InputOutput or Full or CannotOpen;
}

/// <summary>The database opened but failed its integrity check.</summary>
internal sealed class DamagedDatabaseException : IOException
{
    public DamagedDatabaseException(string message) : base(message)
    {
    }
}
