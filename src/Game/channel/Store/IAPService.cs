using Engine;
using Lua;
using Platform.Store;

namespace IAPService;

/// <summary>
/// The scripts' store: they hand over four functions and the product ids; the store is initialised, its
/// products are wrapped as <see cref="IAPProduct"/>, and every purchase ends in a call of the success or
/// failure function. Before <see cref="Initialize"/> every query answers as an uninitialised store does.
/// </summary>
public static class IAPService
{
    static IAPService() => Quenzar.GlobalState.Register(typeof(IAPService), Quenzar.GlobalStateStage.Statics, Reset);

    public const string ManagerObjectName = "IAPManager";
    public const string KeptParentName = "AlwaysInMemory";

    private static LuaFunction? onInitializationSuccess;
    private static LuaFunction? onInitializationFailure;
    private static LuaFunction? onPurchaseSuccess;
    private static LuaFunction? onPurchaseFailure;
    private static IAPProduct[]? allProducts;
    private static readonly Dictionary<string, IAPProduct> productDict = new(StringComparer.Ordinal);

    public static IAPManager? Manager { get; private set; }

    public static void Initialize(
        LuaFunction? onInitSucc, LuaFunction? onInitFail, LuaFunction? onPurchaseSucc, LuaFunction? onPurchaseFail, string[] cunsumables, string[] subscriptions)
    {
        onInitializationSuccess = ScriptCall.Replace(onInitializationSuccess, onInitSucc);
        onInitializationFailure = ScriptCall.Replace(onInitializationFailure, onInitFail);
        onPurchaseSuccess = ScriptCall.Replace(onPurchaseSuccess, onPurchaseSucc);
        onPurchaseFailure = ScriptCall.Replace(onPurchaseFailure, onPurchaseFail);
        var managerObject = new SceneObject(ManagerObjectName);
        if (SceneObject.Find(KeptParentName) is { } keptParent)
        {
            managerObject.Transform.SetParent(keptParent.Transform);
        }
        else
        {
            SceneObject.KeepAcrossSceneLoads(managerObject);
        }

        var processor = new PurchaseProcessorMobile();
        Manager = managerObject.AddComponent<IAPManager>();
        Manager.InitializationSuccNotify = OnInitializationSuccess;
        Manager.InitializationFailNotify = OnInitializationFailure;
        Manager.Setup(processor, cunsumables, subscriptions);
    }

    /// <summary>False before initialisation and for an id the store does not know.</summary>
    public static bool Purchase(string productId) => IsInitialized() && Manager!.Purchase(productId);

    public static bool IsInitialized() => Manager != null && Manager.Initialized;

    public static void RestoreApplePurchase() => Manager?.RestoreApplePurchase();

    /// <summary>The wrapper handed out before, else a new one for any store product of that id, available or not.</summary>
    public static IAPProduct? GetProduct(string productId)
    {
        if (productDict.TryGetValue(productId, out var known))
        {
            return known;
        }

        if (Manager?.ProductWidthID(productId) is not { } product)
        {
            return null;
        }

        var wrapper = Wrap(product);
        productDict[productId] = wrapper;
        return wrapper;
    }

    public static bool ProductIsValid(string productId) => Manager?.ProductWidthID(productId) is { AvailableToPurchase: true };

    /// <summary>The products available when the store came up; a new empty array on each call before that.</summary>
    public static IAPProduct[] AllProducts() => allProducts ?? [];

    /// <summary>True when the scripts' success function ran without error for the product.</summary>
    internal static bool OnPurchaseSuccess(StoreProduct product) =>
        GetProduct(product.Definition.Id) is { } wrapper && ScriptCall.Protected(onPurchaseSuccess, wrapper) is not null;

    /// <summary>
    /// Grants a purchase unless its transaction was granted before (it came again after a crash before its
    /// completion); true when it may be completed.
    /// </summary>
    internal static bool GrantOnce(StoreProduct product)
    {
        var transaction = product.TransactionId;
        if (transaction is not null && GrantedPurchases.Contains(transaction))
        {
            EngineLog.Warning($"[IAPService] purchase {transaction} of {product.Definition.Id} was granted before; completed without a second grant");
            return true;
        }

        if (!OnPurchaseSuccess(product))
        {
            EngineLog.Error($"[IAPService] the grant of {product.Definition.Id} did not run; the purchase stays pending and comes again at the next store start");
            return false;
        }

        if (transaction is not null)
        {
            GrantedPurchases.Add(transaction);
        }

        return true;
    }

    internal static void OnPurchaseFailure(StoreProduct product, PurchaseFailureReason reason)
    {
        if (GetProduct(product.Definition.Id) is { } wrapper)
        {
            ScriptCall.Protected(onPurchaseFailure, wrapper, reason);
        }
    }

    /// <summary>The end of the validated route: only a valid receipt whose purchase could be confirmed counts as a success.</summary>
    internal static void OnPurchaseValidated(StoreProduct product, bool isValid)
    {
        if (isValid && Manager != null && Manager.ConfirmPendingPurchase(product.Definition.Id))
        {
            OnPurchaseSuccess(product);
            return;
        }

        EngineLog.Error("Receipt validation failed.");
    }

    /// <summary>Forgets the store, the functions and the wrappers (tests; a fresh run).</summary>
    private static void Reset()
    {
        onInitializationSuccess = ScriptCall.Replace(onInitializationSuccess, null);
        onInitializationFailure = ScriptCall.Replace(onInitializationFailure, null);
        onPurchaseSuccess = ScriptCall.Replace(onPurchaseSuccess, null);
        onPurchaseFailure = ScriptCall.Replace(onPurchaseFailure, null);
        allProducts = null;
        productDict.Clear();
        Manager = null;
    }

    private static void OnInitializationSuccess()
    {
        allProducts = Manager!.AllProducts().Where(product => product.AvailableToPurchase).Select(Wrap).ToArray();
        foreach (var wrapper in allProducts)
        {
            productDict[wrapper.ID] = wrapper;
        }

        ScriptCall.Protected(onInitializationSuccess);
    }

    private static void OnInitializationFailure(InitializationFailureReason reason) => ScriptCall.Protected(onInitializationFailure, reason);

    private static IAPProduct Wrap(StoreProduct product) => new(product, Manager?.ProductIntroductory(product.Definition.Id));
}
