using System.Globalization;
using Brambleway.DesktopSdk;
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK.Purchase;

public sealed class PurchaseKitTests : ClientTest
{
    private const string Store = OlvanePurchaseBridge.JAVA_CLASS_PATH;

    private readonly List<string> m_Heard = new();

    /// <summary>
    /// Init drops details left in the singleton by an earlier case. Without it the "$" + price
    /// assertion before the fetch could see an old store text.
    /// </summary>
    public PurchaseKitTests() => OlvanePurchaseKit.Instance.Init();

    private static OlvanePurchaseKit Kit => OlvanePurchaseKit.Instance;

    [Theory]
    [InlineData("brambleway.noads", "2.99", "$2.99")]
    [InlineData("brambleway.noads", "9.99", "$2.99")]
    [InlineData("unknown", "0.99", "$0.99")]
    [InlineData(null, "1", "$1")]
    public void A_price_text_is_the_store_text_once_the_details_came(string? productId, string price, string expected)
    {
        Assert.Equal("$" + price, Kit.GetPriceStr(productId, price));

        // The 9.99 row still gives "$2.99", so the store text wins over the passed price. The
        // product "unknown" and a null id get no store text and keep "$" plus the price.
        Kit.GetSkuDetails(["brambleway.noads", "unknown"]);
        Step();

        Assert.Equal(expected, Kit.GetPriceStr(productId, price));
        Assert.Contains("[OlvaneSDK] 拉取商品列表 success", Infos);
    }

    [Fact]
    public void A_record_without_a_product_id_is_skipped_and_a_later_record_replaces_an_earlier_one()
    {
        // The records are taken in order: "a" gets "1 €", the nameless one is dropped with a
        // warning, "b" gets "2 €", and the last record turns "a" into "3 €". The bad record does
        // not fail the whole answer, so success is still logged.
        AnswerWith(Store, "getSkuDetails", """
            {"msgType":11,"skuDetails":[
              {"productId":"a","priceWithCurrency":"1 €"},
              {"priceWithCurrency":"lost"},
              {"productId":"b","priceWithCurrency":"2 €"},
              {"productId":"a","priceWithCurrency":"3 €"}]}
            """);

        Kit.GetSkuDetails(["a", "b"]);
        Step();

        Assert.Equal(("3 €", "2 €"), (Kit.GetPriceStr("a", "1"), Kit.GetPriceStr("b", "2")));
        Assert.Equal(["[OlvaneSDK] 拉取商品列表 skipped a record without productId"], Warnings);
        Assert.Equal(["[OlvaneSDK] 拉取商品列表 success"], Infos);
    }

    [Fact]
    public void Failed_details_are_logged_with_their_code_and_init_forgets_the_details()
    {
        Kit.GetSkuDetails(["brambleway.noads"]);
        Step();
        SdkStandIn.Script(Store, "getSkuDetails", SdkOutcome.Failure);
        Kit.GetSkuDetails(["brambleway.noads"]);
        Step();

        // The failed second fetch leaves the details of the first in place, so the store text
        // still beats the passed "1". Only the Init below removes them.
        Assert.Equal("$2.99", Kit.GetPriceStr("brambleway.noads", "1"));
        Assert.Contains("[OlvaneSDK] 拉取商品列表 failed desktop_failure", Infos);
        Kit.Init();
        Assert.Equal("$1", Kit.GetPriceStr("brambleway.noads", "1"));
    }

    [Theory]
    [InlineData("4.99", "4.99")]
    [InlineData("5", "5.0")]
    [InlineData("1,299.5", "1299.5")]
    public void Pay_sends_the_price_as_a_number_read_in_the_us_format_whatever_the_culture(string price, string amount)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German format uses the comma for decimals and the dot for groups, so a parse that
        // followed the current culture would misread "4.99" and "1,299.5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Kit.Pay("p", price, "shop", "x", null);
            Kit.Glimmerpay("Gems", "p", "desc", price, "2", "shop", "x", "attr", null);
        }
        finally
        {
            // Restored even when a call throws, so that later code on this thread does not run
            // with the German culture.
            CultureInfo.CurrentCulture = culture;
        }

        // The JSON is compared as text, so key order and number form count: "5" must go out as 5.0
        // and "1,299.5" as 1299.5. Pay sends USD, while Glimmerpay sends RU and RUB plus a
        // separate dollar amount.
        Assert.Equal([$$"""{"productId":"p","amount":{{amount}},"currency":"USD","pos":"shop","extraInfo":"x"}"""], Sent(Store, "pay").Single());
        Assert.Equal(
            [$$"""{"productName":"Gems","productId":"p","productDesc":"desc","amount":{{amount}},"dollar":2.0,"country":"RU","currency":"RUB","pos":"shop","extraInfo":"x","commonAttr":"attr"}"""],
            Sent(Store, "glimmerPay").Single());
    }

    [Theory]
    [InlineData("abc", "1")]
    [InlineData("", "1")]
    [InlineData("NaN", "1")]
    [InlineData("Infinity", "1")]
    [InlineData("1", "abc")]
    [InlineData("1", "-Infinity")]
    public void A_price_that_is_no_decimal_number_throws_before_anything_is_kept_or_sent(string price, string dollar)
    {
        // This valid pay is left waiting while the bad ones are tried. Its callback must survive
        // them and hear the Cancel that msgType 16 stands for.
        AnswerWith(Store, "pay", """{"msgType":16}""");
        Kit.Pay("p", "1", "", "", s => m_Heard.Add("waiting " + s));

        // Pay takes no dollar argument. In the rows where only the dollar text is bad, its price
        // "1" is valid, so the call would be sent and would replace the waiting callback.
        if (dollar == "1")
            Assert.Throws<FormatException>(() => Kit.Pay("p", price, "", "", s => m_Heard.Add("refused " + s)));
        // The rows include "NaN" and "Infinity" because double.Parse accepts such texts without
        // throwing, so a plain parse would not be enough to meet this expectation.
        Assert.Throws<FormatException>(() => Kit.Glimmerpay("n", "p", "d", price, dollar, "", "", "", s => m_Heard.Add("refused " + s)));
        Step();

        Assert.Equal(["waiting Cancel"], m_Heard);
        Assert.Single(Sent(Store, "pay"));
        Assert.Empty(Sent(Store, "glimmerPay"));
    }

    [Theory]
    [InlineData("""{"msgType":13,"productId":"p","payTotal":"1"}""", EPayStateCode.Success)]
    [InlineData("""{"msgType":14,"code":3,"reason":"r"}""", EPayStateCode.Failed)]
    [InlineData("""{"msgType":15}""", EPayStateCode.QueryOrder)]
    [InlineData("""{"msgType":16}""", EPayStateCode.Cancel)]
    public void A_pay_answer_is_reported_once_as_its_state(string answer, EPayStateCode state)
    {
        // The answer arrives twice, but the callback must run once, so the kit has to let go of it
        // with the first answer.
        SdkStandIn.Script(Store, "pay", SdkOutcome.Raw(answer).Duplicated());

        Kit.Pay("p", "1", "", "", s => m_Heard.Add(s.ToString()));
        Step();

        Assert.Equal([state.ToString()], m_Heard);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Two_pays_before_an_answer_report_the_first_answer_to_the_second_callback()
    {
        // The script in force at the time of the call decides its answer: 16 for the first pay and
        // 15 for the second. The second callback has replaced the first by the time 16 arrives, so
        // it hears Cancel, and the 15 that follows finds no callback.
        AnswerWith(Store, "pay", """{"msgType":16}""");
        Kit.Pay("p", "1", "", "", s => m_Heard.Add("first " + s));
        AnswerWith(Store, "pay", """{"msgType":15}""");
        Kit.Pay("p", "1", "", "", s => m_Heard.Add("second " + s));
        Step();

        Assert.Equal(["second Cancel"], m_Heard);
    }

    [Fact]
    public void A_pay_made_inside_the_pay_callback_gets_its_own_answer()
    {
        // The outer callback starts a new pay, which must not be wiped when the outer one returns.
        // The inner result is Failed because the desktop store does not sell "unknown".
        Kit.Pay("brambleway.noads", "2.99", "", "", first =>
        {
            m_Heard.Add("outer " + first);
            Kit.Pay("unknown", "1", "", "", second => m_Heard.Add("inner " + second));
        });
        Step(2);

        Assert.Equal(["outer Success", "inner Failed"], m_Heard);
    }

    [Fact]
    public void Orders_are_recovered_one_at_a_time_from_inside_the_consume_callback()
    {
        // Each successful pay leaves an unconsumed order behind, with its extra info. The fetch
        // callback already sees a count of 2, so the list is filled before the callback runs.
        Kit.Pay("brambleway.gems.small", "0.99", "", "level 3", null);
        Kit.Pay("brambleway.noads", "2.99", "", "", null);
        Kit.GetUnconsumeOrder(ok => m_Heard.Add($"fetched {ok} {Kit.UnconsumeOrderCount}"));
        Step();

        Kit.ConsumeOrder(Consumed);
        Step(3);

        Assert.Equal(
            ["fetched True 2", "consumed True brambleway.gems.small level 3", "consumed True brambleway.noads ", "consumed False  "],
            m_Heard);
        // Three consume calls were made but two were sent, as the last one found the list empty.
        Assert.Equal(["brambleway.gems.small", "brambleway.noads"], Sent(Store, "consumeOrder").Select(a => a[0]));
        Assert.Contains("[OlvaneSDK] 获取掉单信息 success", Infos);

        void Consumed(bool ok, string productId, string extra)
        {
            m_Heard.Add($"consumed {ok} {productId} {extra}");
            // Going on after a False would never end: with an empty list ConsumeOrder calls back
            // immediately, and the callback would call it again.
            if (ok)
                Kit.ConsumeOrder(Consumed);
        }
    }

    [Fact]
    public void Consuming_with_no_order_fetched_reports_at_once_and_sends_nothing()
    {
        // Covers a list that was never fetched and, further down, one fetched as empty. No Step
        // follows the second call, so the report has to come from inside ConsumeOrder itself.
        Kit.ConsumeOrder((ok, p, e) => m_Heard.Add($"{ok}|{p}|{e}"));
        SdkStandIn.Script(Store, "getUnconsumeOrderList", SdkOutcome.Raw("""{"msgType":17,"orderList":[]}"""));
        Kit.GetUnconsumeOrder(null);
        Step();
        Kit.ConsumeOrder((ok, p, e) => m_Heard.Add($"{ok}|{p}|{e}"));

        Assert.Equal(["False||", "False||"], m_Heard);
        Assert.Empty(Sent(Store, "consumeOrder"));
    }

    [Fact]
    public void A_failed_consumption_still_takes_the_order_and_a_failed_fetch_keeps_the_list()
    {
        // These orders exist only in the scripted answer, so the desktop store fails the
        // consumption of "a".
        AnswerWith(Store, "getUnconsumeOrderList", """{"msgType":17,"orderList":[{"productId":"a","serialId":"1","channelId":"c"},{"productId":"b","serialId":"2","channelId":"c"}]}""");
        Kit.GetUnconsumeOrder(null);
        Step();

        Kit.ConsumeOrder((ok, p, e) => m_Heard.Add($"{ok}|{p}|{e}"));
        Step();
        SdkStandIn.Script(Store, "getUnconsumeOrderList", SdkOutcome.Failure);
        Kit.GetUnconsumeOrder(ok => m_Heard.Add("fetched " + ok));
        Step();

        Assert.Equal(["False||", "fetched False"], m_Heard);
        // Two orders were fetched and "a" was taken despite its failure, which leaves "b". The
        // failed fetch neither clears nor refills the list.
        Assert.Equal(1, Kit.UnconsumeOrderCount);
        Assert.Equal(["a", "1", "c"], Sent(Store, "consumeOrder").Single());
        Assert.Contains("[OlvaneSDK] 获取掉单信息 failed  desktop_failure", Infos);
    }
}
