/*
 * Assigns a channel only when the column exists; a null channel is still assigned, so it replaces
 * the one the column had.
 */
using Fennick.Events;
using Fennick.Table;

namespace Fennick.Game.Utils;

/// <summary>Binds a value to a column that the editor may have left empty.</summary>
public static class Table
{
    public static void SetColumn<T>(Collumn<T>? column, BaseEvent<T>? value)
    {
        if (column is not null)
            column.valueEvent = value;
    }

    public static void SetColumn<T>(ColumnAwake<T>? column, BaseEvent<T>? value)
    {
        if (column is not null)
            column.valueEvent = value;
    }

    public static void SetColumn(SpriteMetaIndexCollumn? column, IntEvent? value)
    {
        if (column is not null)
            column.valueEvent = value;
    }

    /// <summary>
    /// This column takes its channel through idEvent, where the other overloads set valueEvent.
    /// </summary>
    public static void SetColumn(SpriteMetaIdCollumn? column, StringEvent? value)
    {
        if (column is not null)
            column.idEvent = value;
    }
}
