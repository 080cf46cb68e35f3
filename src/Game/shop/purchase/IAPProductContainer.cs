using Engine;

namespace Fennick.Configs.IAP;

/// <summary>
/// The real-money catalogue: its order is the catalogue index buyers pass. Id, code and kind come from
/// configuration; the price texts are written by the store once the library has listed its products.
/// </summary>
public class IAPProductContainer : ConfigAsset
{
    [Serializable]
    public class ProductData
    {
        public enum IAPType
        {
            Currency = 0,
            Offer = 1,
            Subscription = 2,
            None = 3,
        }

        public int m_Code = -1;
        public string m_Id = string.Empty;
        public string m_Price = string.Empty;
        public string m_CurrencyCode = string.Empty;
        public string m_Title = string.Empty;
        public string m_Description = string.Empty;
        public IAPType m_Type = IAPType.None;
        public long m_PriceMicro;

        public double GetPrice() => m_PriceMicro / 1_000_000.0;

        /// <summary>The store has priced it.</summary>
        public bool Valid() => !string.IsNullOrEmpty(m_CurrencyCode);
    }

    [SerializeField] private List<ProductData> m_Products = new();

    public IReadOnlyList<ProductData> products => m_Products;

    public string[] ids => m_Products.Select(p => p.m_Id).ToArray();

    public int count => m_Products.Count;

    public ProductData? this[int index] => index >= 0 && index < m_Products.Count ? m_Products[index] : null;

    public bool Exists(string id) => Find(id) != null;

    public ProductData? Find(string? id)
    {
        foreach (var product in m_Products)
        {
            if (string.Equals(product.m_Id, id, StringComparison.Ordinal))
                return product;
        }
        return null;
    }

    public int IndexOf(ProductData? product) => product == null ? -1 : m_Products.IndexOf(product);

    /// <summary>An id already listed keeps its first entry.</summary>
    public void Add(string id, int code, ProductData.IAPType type)
    {
        if (Exists(id))
            return;
        m_Products.Add(new ProductData { m_Id = id, m_Code = code, m_Type = type });
    }

    public void Clear() => m_Products.Clear();

    /// <summary>Raised on the main thread once the store has listed its prices.</summary>
    public event Action? priced;

    public void NotifyPriced() => priced?.Invoke();
}
