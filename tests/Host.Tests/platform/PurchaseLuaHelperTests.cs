namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class PurchaseLuaHelperTests : IDisposable
{
    // The scripts' side of a purchase with a stand-in game server: it reads the store order id out of the proof the
    // desktop store signed and answers with its verdict later, as a server round trip would.
    private const string Shop = """
        local P = CS.SDK.Purchase.PurchaseLuaHelper
        proofs = {}
        CSCallLuaUtils = {
          PayGoogleReq = function(self, t) proofs[#proofs + 1] = t.signData end,
        }
        function buy(item, selfOrderId)
          P.StartPreBuy('{"id":"' .. item .. '","IAPForPay":"vey_2"}')
          P.OnRequestBillCalBack('{"selfOrderId":"' .. selfOrderId .. '"}')
        end
        function answer(pf)
          local orderId = string.match(proofs[#proofs], '^desktop%-unverified%-(DESKTOP%.%d+):')
          P.OnVerifyRequestEnd('{"status":0,"data":{"payStatus":0,"orderId":"' .. orderId .. '","pf":"' .. pf .. '"}}')
          return orderId
        end
        """;

    private readonly PurchaseRig rig = new();

    public PurchaseLuaHelperTests() => rig.Platform.Lua.DoString(Shop);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_purchase_runs_from_the_scripts_through_the_store_and_the_verdict_to_the_consume_on_the_main_thread()
    {
        rig.Platform.Lua.DoString("buy('item-1', 'S-1')");
        rig.Platform.AwaitCallbacks();
        var beforeTick = Proofs();
        rig.Platform.Frame();

        var orderId = (string)rig.Platform.Lua.DoString("return answer('market_global')")[0]!;

        Assert.Empty(beforeTick);
        Assert.Equal([$"desktop-unverified-{orderId}:vey_2:S-1"], Proofs());
        Assert.Equal([orderId], rig.StoreCalls("ConsumeCallback").Select(call => (string)call.Args[0]));
        Assert.Empty(rig.Store.PendingOrderIds);
    }

    [Fact]
    public void QueryPurchaseOrder_resends_an_order_the_server_left_unconsumed()
    {
        rig.Platform.Lua.DoString("buy('item-2', 'S-2')");
        rig.Deliver();
        rig.Platform.Lua.DoString("answer('google')");

        rig.Platform.Lua.DoString("CS.SDK.Purchase.PurchaseLuaHelper.QueryPurchaseOrder()");
        rig.Deliver();

        var proofs = Proofs();
        Assert.Equal(2, proofs.Length);
        Assert.Equal(proofs[0], proofs[1]);
        Assert.Single(rig.Store.PendingOrderIds);
        Assert.Empty(rig.StoreCalls("ConsumeCallback"));
    }

    [Fact]
    public void The_scripts_read_prices_from_the_stores_list()
    {
        var prices = rig.Platform.Lua.DoString("""
            local P = CS.SDK.Purchase.PurchaseLuaHelper
            return P.GetPriceText('4.99', 'vey_2'), P.GetPriceValueText('9.99', ''), P.GetCurrencyCode('vey_2'),
              P.GetPriceSymbol(), P.GetPriceSymbolBack(), P.IsSandBoxPurchase
            """);

        Assert.Equal(new object?[] { "US$4.99", "9.99", "USD", "US$", false, false }, prices);
    }

    private string[] Proofs()
    {
        var proofs = rig.Platform.Lua.Global.Get<Lunet.LuaTable>("proofs");
        return Enumerable.Range(1, proofs.Length).Select(i => proofs.Get<int, string>(i)).ToArray();
    }
}
