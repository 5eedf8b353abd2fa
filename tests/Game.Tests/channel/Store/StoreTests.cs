/*
 * Checks the scripts' store, IAPService, against desktop stores: opening it, buying, recovering
 * unfinished purchases, confirming validated ones and reading subscription state. Most tests run
 * the Start chunk, step once so that the queued initialisation answer arrives, then purchase and
 * step again for the outcome. The script callbacks append to got, which is compared with the
 * store's Pending and Completed lists. The recovery tests instead build several stores over one
 * data folder, each standing for a new run of the game. IAPService and StorePackage.Current are
 * static, so the order of installing a store and initialising it matters.
 */
using Engine;
using Game.Tests.Support;
using IAPService;
using Lua;
using Platform.Store;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class StoreTests
{
    /// <summary>
    /// The ready function counts the products inside the callback itself, so its number shows what
    /// a script can already see at that moment. The two lists are the consumables and the
    /// subscriptions, three products in all, and ready(...) becomes the first entry of got.
    /// </summary>
    private const string Start = """
        IAPService.Initialize(
          function() got[#got + 1] = 'ready(' .. IAPService.AllProducts().Length .. ')' end,
          rec('initFail'),
          function(p) got[#got + 1] = 'bought(' .. p.ID .. ')' end,
          function(p, reason) got[#got + 1] = 'failed(' .. p.ID .. '|' .. reason .. ')' end,
          { 'coins100', 'coins500' }, { 'vip' })
        """;

    private static readonly ProductMetadata Gone = new("Old coins", 9.99m, "$9.99", "USD", "No longer sold");

    [Fact]
    public void InitialisationWrapsTheAvailableProductsBeforeTheScriptsHearOfIt()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // An unavailable product is left out of AllProducts, so ready reports 2 of 3, yet
        // GetProduct still finds it and only ProductIsValid tells it apart. An id that was never
        // listed gives null instead.
        host.Store.SetProduct("coins500", Gone, available: false);
        host.Run(Start);
        Assert.False(IAPService.IAPService.IsInitialized());
        host.Step();

        Assert.Equal(["ready(2)"], host.Got);
        Assert.True(IAPService.IAPService.IsInitialized());
        Assert.Equal(["coins100", "vip"], IAPService.IAPService.AllProducts().Select(p => p.ID));
        // Both lookups must return the same wrapper object, not two equal ones.
        Assert.Same(IAPService.IAPService.AllProducts()[0], IAPService.IAPService.GetProduct("coins100"));
        Assert.Equal("coins500", IAPService.IAPService.GetProduct("coins500")!.ID);
        Assert.False(IAPService.IAPService.ProductIsValid("coins500"));
        Assert.True(IAPService.IAPService.ProductIsValid("vip"));
        Assert.Null(IAPService.IAPService.GetProduct("unknown"));
    }

    [Fact]
    public void TheManagerObjectIsKeptUnderTheAlwaysInMemoryObjectWhenThereIsOne()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // The parent has to exist before Initialize, which creates the manager object during the
        // call; no step is needed to find it.
        var kept = new SceneObject(IAPService.IAPService.KeptParentName);

        IAPService.IAPService.Initialize(null, null, null, null, ["coins100"], []);

        Assert.Same(kept.Transform, IAPService.IAPService.Manager!.Transform.Parent);
        Assert.Equal(IAPService.IAPService.ManagerObjectName, IAPService.IAPService.Manager.Name);
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAndLeavesTheStoreClosed()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // Applies to the next initialisation, so it has to be set before Start runs.
        host.Store.FailNextInitialization(InitializationFailureReason.NoProductsAvailable);
        host.Run(Start);
        host.Step();

        Assert.Equal(["initFail(1)"], host.Got);
        // Scripts compare reasons by number, so the enum tables they see must agree with the
        // numbers passed to callbacks, such as the 1 in initFail(1).
        Assert.Equal([1.0, 4.0], host.Run("return IAPService.InitializationFailureReason.NoProductsAvailable, IAPService.PurchaseFailureReason.UserCancelled"));
        Assert.Contains("IAP initialization failed, reason: NoProductsAvailable", host.Log.Errors);
        Assert.False(IAPService.IAPService.Purchase("coins100"));
        Assert.Empty(IAPService.IAPService.AllProducts());
        Assert.Empty(host.Store.Purchases);
    }

    [Fact]
    public void BeforeInitialisationEveryQueryAnswersAsAClosedStore()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        Assert.False(IAPService.IAPService.IsInitialized());
        Assert.False(IAPService.IAPService.Purchase("coins100"));
        Assert.Null(IAPService.IAPService.GetProduct("coins100"));
        Assert.False(IAPService.IAPService.ProductIsValid("coins100"));
        Assert.Empty(IAPService.IAPService.AllProducts());
        // There is nothing to compare here; the test passes as long as the call on a closed store
        // does not throw.
        IAPService.IAPService.RestoreApplePurchase();
    }

    /// <summary>
    /// Each row holds the outcome, the callbacks expected after ready, and the ids expected as
    /// completed. A deferred purchase reaches neither callback and completes nothing.
    /// </summary>
    public static TheoryData<string, DesktopPurchaseOutcome, string[], string[]> Outcomes()
    {
        var data = new TheoryData<string, DesktopPurchaseOutcome, string[], string[]>
        {
            { "success", DesktopPurchaseOutcome.Succeed, ["bought(vip)"], ["vip"] },
            { "deferred", DesktopPurchaseOutcome.Defer, [], [] },
        };
        // Rows come from the enum itself, so a reason added later is covered without a change
        // here. UserCancelled, which is 4, gives failed(vip|4).
        foreach (var reason in Enum.GetValues<PurchaseFailureReason>())
        {
            data.Add(reason.ToString(), DesktopPurchaseOutcome.Fail(reason), [$"failed(vip|{(int)reason})"], []);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryPurchaseOutcomeReachesTheScriptsAndASuccessIsCompletedAtOnce(string because, DesktopPurchaseOutcome outcome, string[] heard, string[] completed)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Run(Start);
        host.Step();
        host.Store.QueuePurchaseOutcome(outcome);

        // Purchase returns true even when the outcome will be a failure: it only says that the
        // request was accepted, and the outcome follows on the step.
        Assert.Equal(true, host.Run("return IAPService.Purchase('vip')")[0]);
        host.Step();

        // Skips the ready entry that Start recorded.
        Assert.True(heard.SequenceEqual(host.Got.Skip(1)), because);
        Assert.Equal(completed, host.Store.Completed);
        Assert.Empty(host.Store.Pending);
    }

    [Fact]
    public void APurchaseOfAnUnknownProductIsRefused()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Run(Start);
        host.Step();

        Assert.Equal(false, host.Run("return IAPService.Purchase('unknown')")[0]);
        host.Step();

        Assert.Equal(["ready(3)"], host.Got);
        Assert.Empty(host.Store.Purchases);
    }

    // The success function fails on its first call only, as a grant that hits a passing fault would.
    private const string FlakyGrant = """
        local calls = 0
        return function(p)
          calls = calls + 1
          if calls == 1 then error('grant broke') end
          got[#got + 1] = 'granted(' .. p.ID .. ')'
        end
        """;

    /// <summary>
    /// A grant that throws must not complete the purchase, or the player would have paid for
    /// nothing. The purchase stays pending in the data folder, and the next start delivers it
    /// again.
    /// </summary>
    [Fact]
    public void AFailedGrantLeavesThePurchasePendingAndTheNextStoreStartGrantsItOnce()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // One function object serves all the starts, because its call counter lives in the
        // closure; evaluating the chunk again would make the grant fail again.
        var grant = (LuaFunction)host.Run(FlakyGrant)[0]!;
        var first = StartKeptStore(host, grant);

        IAPService.IAPService.Purchase("coins100");
        host.Step();
        Assert.Equal(["coins100"], first.Pending);
        Assert.Empty(first.Completed);
        Assert.Contains(host.Log.Errors, line => line.Contains("grant broke", StringComparison.Ordinal));

        // The second start makes the grant's second call, which succeeds and completes the
        // purchase. The third start follows before the checks, so that a repeated grant would show
        // up in got.
        var second = StartKeptStore(host, grant);
        var third = StartKeptStore(host, grant);

        Assert.Equal(["granted(coins100)"], host.Got);
        Assert.Equal(["coins100"], second.Completed);
        Assert.Empty(third.Completed);
        Assert.Empty(third.Pending);

        // A new purchase in a later run is a new transaction, so it is granted.
        IAPService.IAPService.Purchase("coins100");
        host.Step();
        Assert.Equal(["granted(coins100)", "granted(coins100)"], host.Got);
        Assert.Equal(["coins100"], third.Completed);
    }

    /// <summary>
    /// Here the grant succeeds but the store never hears of it, so the purchase is still pending
    /// although the player has the goods. The next start must recognise it, complete it and log a
    /// warning without calling the grant again.
    /// </summary>
    [Fact]
    public void ACrashBetweenTheGrantAndTheCompletionGrantsOnce()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        var grant = host.Function("function(p) got[#got + 1] = 'granted(' .. p.ID .. ')' end");
        var crashed = StartKeptStore(host, grant, crashAfterProcessing: true);
        IAPService.IAPService.Purchase("coins100");
        host.Step();
        Assert.Equal(["coins100"], crashed.Pending);

        var next = StartKeptStore(host, grant);

        Assert.Equal(["granted(coins100)"], host.Got);
        Assert.Equal(["coins100"], next.Completed);
        Assert.Empty(next.Pending);
        Assert.Contains(host.Log.Messages(LogKind.Warning), line => line.Contains("was granted before; completed without a second grant", StringComparison.Ordinal));
    }

    // A store start of a fresh run: a new store over the same data folder and the scripts' store set up again.
    private static DesktopStore StartKeptStore(StandInsPiece host, LuaFunction grant, bool crashAfterProcessing = false)
    {
        // The data folder is what lets a pending purchase outlive its store object and reach the
        // next one.
        var store = new DesktopStore(MainThreadQueue.Post, dataFolder: static () => AppEnvironment.PersistentDataPath);
        // Must come before Initialize, so that the scripts' store is set up on this store. With
        // the crashing wrapper in place, the inner store is still the one returned, as its Pending
        // and Completed lists are what the tests read.
        IAPService.StorePackage.Current = crashAfterProcessing ? new CrashAfterProcessingStore(store) : store;
        IAPService.IAPService.Initialize(null, null, grant, null, ["coins100"], []);
        // Delivers the initialisation answer and, with it, purchases left pending by an earlier
        // start.
        host.Step();
        return store;
    }

    [Fact]
    public void TheValidatedRouteReportsOnlyAValidReceiptWhosePurchaseWasConfirmed()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Run(Start);
        host.Step();
        var vip = IAPService.IAPService.Manager!.ProductWidthID("vip")!;
        var processor = new PurchaseProcessorMobile();

        // No purchase of vip is waiting at this point, so even a valid receipt is reported as a
        // failure.
        processor.OnValidateResult(vip, isValid: true);
        Assert.Contains("Receipt validation failed.", host.Log.Errors);

        var pendingProcessor = new PendingProcessor();
        // Sets the store up again with a processor that leaves purchases pending. The scripts'
        // callbacks stay in place, which is why got gains ready(1), for vip alone.
        IAPService.IAPService.Manager.Setup(pendingProcessor, [], ["vip"]);
        host.Step();
        IAPService.IAPService.Purchase("vip");
        host.Step();
        Assert.Equal(["vip"], host.Store.Pending);
        // An invalid receipt logs the second of the two expected errors and leaves the purchase
        // pending, so the valid verdict after it can still confirm it.
        processor.OnValidateResult(vip, isValid: false);
        Assert.Equal(["vip"], host.Store.Pending);
        processor.OnValidateResult(IAPService.IAPService.Manager.ProductWidthID("vip")!, isValid: true);

        Assert.Equal(["vip"], host.Store.Completed);
        Assert.Equal(["ready(3)", "ready(1)", "bought(vip)"], host.Got);
        Assert.Equal(2, host.Log.Errors.Count(line => line == "Receipt validation failed."));
    }

    [Fact]
    public void ANeverBoughtProductReadsAsAvailableWithoutAReceipt()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Store.SetProduct("coins100", new ProductMetadata("100 coins", 0.99m, "$0.99", "USD", "A handful"));
        IAPService.IAPService.Initialize(null, null, null, null, ["coins100"], []);
        host.Step();

        var product = IAPService.IAPService.GetProduct("coins100")!;

        Assert.Equal("id=coins100, title=100 coins, price=$0.99, isoCode=USD, available=True, hasReceipt=False, transactionId=", product.ToString());
        Assert.Equal(0.99, product.Price);
        Assert.True(product.IsConsumable);
        Assert.False(product.IsEverSubscribed);
        // Without a subscription there is no end date to be before, so the product reads as
        // expired with no time remaining.
        Assert.True(product.IsExpired);
        Assert.Equal(0, product.SubscriptionRemainTime);
    }

    [Fact]
    public void SubscriptionStateIsReadOncePerFiveSecondsAndItsRemainingTimeCountsDown()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // The store clock StoreNow stands still in this test, so the remaining time can only fall
        // by the frame time that passes.
        host.Store.SubscriptionPeriod = TimeSpan.FromSeconds(100);
        var vip = BoughtSubscription(host);

        Assert.True(vip.IsSubscriptionActive);
        Assert.True(vip.IsSubscriptionActive);
        // Each real read of the state logs one line beginning with these stars; two queries with a
        // single line prove that the second used the kept state.
        Assert.Single(host.Log.Infos, line => line.StartsWith("***** ", StringComparison.Ordinal));
        host.Step(1, 2f);
        // 100 seconds less the 2 just stepped. A new read would give 100 again, because the store
        // clock has not moved.
        Assert.Equal(98, vip.SubscriptionRemainTime, 3);
        Assert.False(vip.IsExpired);

        host.Store.CancelSubscription(vip.Product);
        // The kept state is only 2 seconds old, so the cancellation is not visible yet; 3.1 more
        // seconds make 5.1, past the limit, and force a new read.
        Assert.False(vip.IsSubscriptionCancelled);
        host.Step(1, 3.1f);
        Assert.True(vip.IsSubscriptionCancelled);
        Assert.Equal(2, host.Log.Infos.Count(line => line == "***** False"));
        Assert.Equal("bought(vip)", host.Got[^1]);
    }

    [Fact]
    public void ASubscriptionPastItsEndReadsAsExpiredOnceTheStateIsReadAgain()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Store.SubscriptionPeriod = TimeSpan.FromSeconds(10);
        var vip = BoughtSubscription(host);
        Assert.True(vip.IsSubscriptionActive);

        host.StoreNow += TimeSpan.FromSeconds(11);
        // The frame time alone would leave 10 - 5.5 = 4.5 seconds, so the expiry has to come from
        // a new read against the store clock, which is 11 seconds ahead.
        host.Step(1, 5.5f);

        Assert.True(vip.IsExpired);
        Assert.False(vip.IsSubscriptionActive);
        Assert.Equal(0, vip.SubscriptionRemainTime);
    }

    [Fact]
    public void ASubscriptionWithAnIntroductoryPriceReadsAsInItsIntroductoryPeriod()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        // Set before the store is initialised and the subscription bought; the logged state line
        // then ends in True instead of False.
        host.Store.IntroductoryPrices = new Dictionary<string, string> { ["vip"] = "$0.49" };
        var vip = BoughtSubscription(host);

        Assert.Equal("$0.49", vip.introductoryPrice);
        Assert.True(vip.IsSubscriptionActive);
        Assert.Contains("***** True", host.Log.Infos);
    }

    /// <summary>
    /// Opens the store and buys vip with the default outcome, which is a success. Each answer needs
    /// its own step: the purchase is refused while the store is closed. Callers set periods and
    /// prices on host.Store beforehand.
    /// </summary>
    private static IAPProduct BoughtSubscription(StandInsPiece host)
    {
        host.Run(Start);
        host.Step();
        IAPService.IAPService.Purchase("vip");
        host.Step();
        return IAPService.IAPService.GetProduct("vip")!;
    }

    // The process dies once the listener has processed a purchase, before the store hears the answer.
    private sealed class CrashAfterProcessingStore(IStore store) : IStore
    {
        /// <summary>
        /// The store gets its listener here, so wrapping it at this point puts the crash in the
        /// path of each purchase delivered.
        /// </summary>
        public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products) => store.Initialize(new Crashing(listener), products);

        public SubscriptionInfo? GetSubscriptionInfo(StoreProduct product, string? introductoryPrice) => store.GetSubscriptionInfo(product, introductoryPrice);

        private sealed class Crashing(IStoreListener listener) : IStoreListener
        {
            public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => listener.OnInitialized(controller, extensions);

            public void OnInitializeFailed(InitializationFailureReason reason) => listener.OnInitializeFailed(reason);

            public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
            {
                // The real listener runs to its end first, so the grant has happened; the
                // exception then replaces its result, and the store keeps the purchase pending.
                listener.ProcessPurchase(product);
                throw new InvalidOperationException("the process died");
            }

            public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => listener.OnPurchaseFailed(product, reason);
        }
    }

    private sealed class PendingProcessor : PurchaseProcessor
    {
        /// <summary>
        /// False keeps the purchase pending until OnValidateResult confirms it.
        /// </summary>
        public override bool ProcessPurchase(StoreProduct product) => false;
    }
}
