using System.Globalization;
using Engine;

namespace Fennick.Configs;

/// <summary>Turns an item name into its position in the item list that the dimensions select.</summary>
public class BaseIndexQuerry : ConfigAsset
{
    public virtual int GetIndex(string key) => -1;

    public virtual int GetIndex(string key, int[] dimensions) => -1;

    public virtual int GetRequiredDimensions() => 0;

    public string GetError(int[] dimensions) =>
        string.Format(CultureInfo.InvariantCulture, "Querry::{0} received incorrect dimensions count, required:{1} received:{2}",
            name, GetRequiredDimensions(), dimensions?.Length ?? 0);
}
