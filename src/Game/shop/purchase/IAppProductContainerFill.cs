/*
 * Fills the shared catalogue that the resolver and the revenue report search by store id. Awake
 * passes the wired fields to the static Fill, which clears the container and walks the meta
 * objects in order, reading store id, kind and code from each. Objects without a store id are
 * logged and left out; an unreadable kind or code is replaced by a fallback value.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;

namespace Fennick;

/// <summary>
/// Rebuilds the real-money catalogue from the product configuration when created: one product per meta object,
/// its code the object's numeric name, its store id and kind read under the editor's keys.
/// </summary>
public class IAppProductContainerFill : SceneComponent
{
    public const string s_ConvertError = "{0}:{1} Failed to convert:{2} to Int32. \nException{3} \nStack:{4}";

    [SerializeField] private IAPProductContainer? m_Container;
    [SerializeField] private MetaObjectContainer?[]? m_MetaData;
    [SerializeField] private EnumValue m_SkuEnum = new();
    [SerializeField] private EnumValue m_TypeEnum = new();

    protected override void Awake() => Fill(m_Container, m_MetaData, m_SkuEnum, m_TypeEnum);

    public static void Fill(IAPProductContainer? container, MetaObjectContainer?[]? metaData, EnumValue skuEnum, EnumValue typeEnum)
    {
        if (metaData == null || container == null)
            return;
        // Prices written by the store go with the old entries, so the new ones are not Valid until
        // they are priced again.
        container.Clear();
        foreach (var products in metaData)
        {
            if (products?.data == null)
                continue;
            foreach (var meta in products.data)
            {
                if (meta == null)
                    continue;
                var sku = (meta.Get(skuEnum) as StringValue)?.value;
                if (string.IsNullOrEmpty(sku))
                {
                    Log.Error($"IAppProductContainerFill::ReadMetaObject {meta.name} has no store id; left out");
                    continue;
                }
                var kind = (meta.Get(typeEnum) as IntValue)?.value ?? (int)IAPProductContainer.ProductData.IAPType.None;
                // A number outside the enum, such as 7, becomes None, and IAPResolver refuses to
                // resolve a product of that kind.
                var type = Enum.IsDefined(typeof(IAPProductContainer.ProductData.IAPType), kind)
                    ? (IAPProductContainer.ProductData.IAPType)kind : IAPProductContainer.ProductData.IAPType.None;
                // Add ignores a store id already listed, so the earlier object wins; catalogue
                // indexes follow this order.
                container.Add(sku, ReadCode(meta.name), type);
            }
        }
    }

    private static int ReadCode(string name)
    {
        try
        {
            return int.Parse(name, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, s_ConvertError, nameof(IAppProductContainerFill), "ReadMetaObject", name, e.Message, e.StackTrace));
            // The product stays listed, but IAPResolver treats a negative code as unknown. "12"
            // gives 12; "pack" or "99999999999" ends here.
            return -1;
        }
    }
}
