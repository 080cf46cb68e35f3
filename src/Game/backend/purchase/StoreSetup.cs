using Engine;

namespace Fennick.Backend;

/// <summary>The store's product list, by store product id.</summary>
public class StoreSetup : ConfigAsset
{
    [Serializable]
    public class Product
    {
        public string m_Id = string.Empty;
    }

    public Product[] m_Products = System.Array.Empty<Product>();
}
