using Platform.Purchasing;

namespace Game.Tests.Shop.Store;

/// <summary>A purchasing library that records the store's calls; the test delivers the library's messages itself.</summary>
internal sealed class RecordingLibrary : IPurchasingLibrary
{
    public IPurchasingHandler? handler;
    public readonly List<string> calls = new();

    public void Init(IReadOnlyList<string> productIds, IPurchasingHandler handler)
    {
        this.handler = handler;
        calls.Add("Init " + string.Join(",", productIds));
    }

    public void RestorePurchases() => calls.Add("RestorePurchases");

    public void Buy(int position) => calls.Add("Buy " + position.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Consume(string receipt) => calls.Add("Consume " + receipt);
}
