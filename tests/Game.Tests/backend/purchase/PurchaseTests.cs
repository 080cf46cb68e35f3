/*
 * Checks the static VarnexBuyIAP command: making its store, sending a purchase, and settling it
 * once the backend has answered. The constructor installs a factory that returns m_store, whose
 * Buy passes a made-up receipt straight to the Buy command. Tests script the backend's answer,
 * call Setup and then Send with a product index, let Answer deliver the reply, and compare the
 * lines that m_store recorded. Setup has to come before Send, and its own line is the first in the
 * record.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.IAP;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Varnex.Commands;

namespace Game.Tests.Backend.Purchase;

public class PurchaseTests : BackendCommandTest
{
    private readonly RecordingStore m_store = new();
    private readonly IAPStoreSetup m_setup = ConfigAsset.Create<IAPStoreSetup>();
    private readonly Buy m_buy;
    private int m_storesMade;

    public PurchaseTests()
    {
        // The store and its factory are held in static members that outlive a test, so they are
        // reset here and again in Dispose.
        VarnexBuyIAP.ResetPurchaseForTests();
        VarnexBuyIAP.s_CreateStore = () =>
        {
            m_storesMade++;
            return m_store;
        };
        m_setup.products = ConfigAsset.Create<IAPProductContainer>();
        // Two products: index 0 is gems_small, 1 is gems_large, and 2 is the first index out of
        // range. The count also gives the recorded \"setup 2\".
        m_setup.products.Add("gems_small", 1, IAPProductContainer.ProductData.IAPType.Currency);
        m_setup.products.Add("gems_large", 2, IAPProductContainer.ProductData.IAPType.Currency);
        m_buy = NewManager().GetBuyCommand();
        Fake.Script("rollback", FakeAnswer.Success());
    }

    public override void Dispose()
    {
        VarnexBuyIAP.ResetPurchaseForTests();
        base.Dispose();
    }

    private sealed class RecordingStore : IStore
    {
        private Buy? m_command;

        public bool billing = true;
        public List<string> Calls { get; } = new();

        public void Setup(Buy buyCommand, IAPStoreSetup? storeSetup)
        {
            m_command = buyCommand;
            Calls.Add("setup " + storeSetup?.products?.count);
        }

        public void Consume(IAPTransaction transaction, EBillingPurchaseStatus status) => Calls.Add($"consume {status}");

        public void KeepPending() => Calls.Add("kept");

        // The platform confirms at once; the store has the backend verify the purchase.
        public void Buy(string productId, int index)
        {
            Calls.Add($"buy {productId} {index}");
            // The receipt is built from the index, so buying product 1 sends \"token-1\", which
            // the tests look for in calls and logs.
            m_command!.SendWith(productId, "token-" + index, false, true);
        }

        /// <summary>
        /// Without a reward the line ends in a space: a failure is recorded as \"consume Failed \",
        /// and a reward of 100 gold as \"consume Valid 100\".
        /// </summary>
        public void ConsumePending(EBillingPurchaseStatus status, RewardData? data) => Calls.Add($"consume {status} {data?.gold}");

        public bool IsBillingSupported() => billing;
    }

    [Fact]
    public void TheStoreIsMadeOnceThoughSetupRunsAfterEveryDocument()
    {
        VarnexBuyIAP.Setup(m_buy, m_setup);
        VarnexBuyIAP.Setup(m_buy, m_setup);

        // The second Setup must neither make a store nor set up the existing one again, so both
        // the factory count and the recorded line stay at one.
        Assert.Equal(1, m_storesMade);
        Assert.Equal(new[] { "setup 2" }, m_store.Calls);
    }

    [Fact]
    public void WithoutBillingNothingIsSentAndTheWaitingFlagIsUntouched()
    {
        VarnexBuyIAP.Setup(m_buy, m_setup);
        m_store.billing = false;
        Waiting.value = false;
        var writes = 0;
        // Counting notifications also catches a flag that is raised and lowered again, which
        // reading its value afterwards would miss.
        Waiting.Register(() => writes++);

        VarnexBuyIAP.Send(0);

        Assert.Equal(0, writes);
        Assert.Equal(new[] { "setup 2" }, m_store.Calls);
    }

    [Fact]
    public void AVerifiedPurchaseIsConsumedWithTheAnswersStatusAndReward()
    {
        Fake.Script("Buy", FakeAnswer.Success("{\"status\": 0, \"gold\": 100}"));
        VarnexBuyIAP.Setup(m_buy, m_setup);

        VarnexBuyIAP.Send(1);
        Answer();

        Assert.Equal(new[] { "setup 2", "buy gems_large 1", "consume Valid 100" }, m_store.Calls);
        // Skip(1) drops the argument passed ahead of the product id, leaving the four values given
        // to SendWith.
        Assert.Equal(new object?[] { "gems_large", "token-1", false, true }, Fake.CallsTo("Varnex_Commands_Buy_SendWith").Single().Args.Skip(1).ToArray());
    }

    [Fact]
    public void TheReceiptHandedToTheBuyCommandIsMaskedInEveryLaterLogLine()
    {
        Fake.Script("Buy", FakeAnswer.Success("{\"status\": 0}"));
        VarnexBuyIAP.Setup(m_buy, m_setup);
        using var log = Log.Capture();
        try
        {
            // Answer is not called, so the receipt must be masked from the moment it is handed
            // over, not only once the backend has replied.
            VarnexBuyIAP.Send(1);
            Log.Warning("a careless line with token-1 in it");

            Assert.DoesNotContain(log.Lines, l => l.message.Contains("token-1", StringComparison.Ordinal));
        }
        finally
        {
            // The list of secrets belongs to Log and outlives the test, so the token is taken out
            // even when the assertion fails.
            Log.RemoveSecret("token-1");
        }
    }

    [Fact]
    public void AProductOutsideTheListIsLogged()
    {
        VarnexBuyIAP.Setup(m_buy, m_setup);

        VarnexBuyIAP.Send(2);

        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:VarnexBuyIAP Action:Send Exception Cought:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1005u, false, true)]
    [InlineData(1016u, false, true)]
    [InlineData(8u, false, false)]
    [InlineData(9u, false, false)]
    [InlineData(10u, false, false)]
    [InlineData(11u, false, false)]
    [InlineData(1005u, true, false)]
    public void OnlyADefiniteRefusalConsumesTheTransaction(uint code, bool repeatable, bool consumed)
    {
        // Code 1005 appears twice: it consumes the transaction when not repeatable and keeps it
        // when repeatable, so the code alone does not decide.
        Fake.Script("Buy", FakeAnswer.Failure(code, repeatable: repeatable));
        VarnexBuyIAP.Setup(m_buy, m_setup);

        VarnexBuyIAP.Send(0);
        Answer();

        // The trailing space belongs to the recorded line, since a failure carries no gold. Each
        // case must end in either a consume or a keep, not both.
        Assert.Equal(consumed, m_store.Calls.Contains("consume Failed "));
        Assert.Equal(!consumed, m_store.Calls.Contains("kept"));
    }
}
