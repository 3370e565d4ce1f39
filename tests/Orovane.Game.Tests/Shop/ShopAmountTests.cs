/*
 * Checks the coin amounts of the packs and the piggy bank, with the price texts and next coupons,
 * by calling CS_COMPRAS directly with no popup open. The Shop helper fills a fresh headless
 * context and builds the object on it, and each test reads results from that. A pack's plain
 * amount is tier x 100 x the tier's factor, plus 10 % for every two levels; the offer multiplies
 * it, a sale doubles it and the ADD modes put the coupon on top.
 */
using System.Globalization;
using System.Numerics;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Shop;

namespace Orovane.Game.Tests.Shop;

/// <summary>The packs' amounts and their texts, from a store with the level, the offer and the coupon set.</summary>
public class ShopAmountTests
{
    /// <summary>
    /// All preferences, including those set by more, are written before the constructor runs, so
    /// the object starts with its store complete.
    /// </summary>
    private static CS_COMPRAS Shop(int level, int offer, float coupon, out MemoryLog log, Action<GameContext>? more = null)
    {
        log = new MemoryLog();
        var ctx = GameContext.Headless(log: log);
        ctx.Prefs.SetInt(StoreKeys.LEVEL, level);
        ctx.Prefs.SetInt(StoreKeys.OFERTA_HOY, offer);
        ctx.Prefs.SetFloat(StoreKeys.CUPON_ADD, coupon);
        more?.Invoke(ctx);
        return new CS_COMPRAS(ctx);
    }

    /// <summary>
    /// For the 5 pack at 2x with a 20 % coupon, 6,000 x 2 x 1.2 gives 14,400 in ADD and twice that
    /// in ADD_SALE. The _LONG modes give bare digits, and an unknown mode gives 0.
    /// </summary>
    [Theory]
    // level, offer, coupon, mode, tier, text
    [InlineData(1, 4, 0f, "OLD", 10, "*14,000*")]
    [InlineData(1, 4, 0f, "NEW", 10, "56,000")]
    [InlineData(1, 4, 0f, "SALE", 10, "<sprite=0>112,000")]
    [InlineData(1, 4, 0f, "OLD_LONG", 10, "14000")]
    [InlineData(1, 4, 0f, "SALE_LONG", 10, "112000")]
    [InlineData(21, 1, 0f, "OLD_LONG", 10, "28000")]          // ten steps of 10 %
    [InlineData(1, 2, 20f, "ADD", 5, "14,400")]
    [InlineData(1, 2, 20f, "ADD_LONG", 5, "14400")]
    [InlineData(1, 2, 20f, "ADD_SALE", 5, "28,800")]
    [InlineData(1, 2, 20f, "ADD_SALE_LONG", 5, "28800")]
    [InlineData(1, 3, 0f, "ADD", 25, "120,000")]               // no coupon: ADD is NEW
    [InlineData(1, 3, 0f, "ADD_SALE", 25, "240,000")]          // and ADD_SALE the sale without its icon
    [InlineData(1, 1, 0f, "OLD_LONG", 1, "1000")]              // level 1: no level bonus
    [InlineData(2, 1, 0f, "OLD_LONG", 1, "1100")]              // levels 2 and 3: +10 %
    [InlineData(3, 1, 0f, "OLD_LONG", 1, "1100")]
    [InlineData(1, 1, 0f, "OLD_LONG", 7, "7000")]              // outside the table: factor 1
    [InlineData(5, 1, 0f, "OLD_LONG", 7, "8400")]
    [InlineData(1, 1, 0f, "NEW_LONG", 100, "200000")]
    [InlineData(1, 5, 15f, "ADD_LONG", 50, "517500")]          // 90,000 x 5 x 1.15
    [InlineData(1, 2, 0f, "WHATEVER", 10, "0")]
    public void Every_form_of_a_pack_reads_as_its_exact_amount(int level, int offer, float coupon, string mode, int tier, string text) =>
        Assert.Equal(text, Shop(level, offer, coupon, out _).Monedas(mode, tier));

    /// <summary>
    /// A tier that is no pack, such as 7, gives the text null and a next coupon of 0 instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(1, "0.99", 10)]
    [InlineData(5, "4.99", 20)]
    [InlineData(10, "9.99", 40)]
    [InlineData(25, "24.99", 60)]
    [InlineData(50, "49.99", 80)]
    [InlineData(100, "99.99", 100)]
    [InlineData(7, "null", 0)]
    public void Each_tier_has_its_price_text_and_next_coupon(int tier, string price, int next)
    {
        var shop = Shop(1, 1, 0, out _);
        Assert.Equal((price, next), (shop.TIER(tier), shop.Next_cupon(tier)));
    }

    /// <summary>
    /// These amounts pass 16,777,216, above which a float skips whole numbers, so a sum done in
    /// floats could lose coins. At level 1,000,000 the 100 pack is 200,000 x 50,001 =
    /// 10,000,200,000, and its 5x sale with 37 % gives 137,002,740,000.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 100, 5, 37f)]
    [InlineData(int.MaxValue, 100, 5, 0f)]
    [InlineData(int.MaxValue, 50, 4, 999f)]
    [InlineData(99_999_999, 25, 3, 60f)]
    public void Amounts_at_very_high_levels_are_exact_to_the_coin(int level, int tier, int offer, float coupon)
    {
        var shop = Shop(level, offer, coupon, out _);
        // The same sum in whole numbers of any size.
        BigInteger plain = (BigInteger)tier * 100 * ShopTables.FactorTenths(tier) * (10 + level / 2) / 10;
        BigInteger sale = 2 * offer * plain;
        BigInteger withCoupon = sale * (100 + (int)coupon) / 100;
        Assert.Equal(plain.ToString(CultureInfo.InvariantCulture), shop.Monedas("OLD_LONG", tier));
        Assert.Equal((plain * offer).ToString(CultureInfo.InvariantCulture), shop.Monedas("NEW_LONG", tier));
        Assert.Equal(sale.ToString(CultureInfo.InvariantCulture), shop.Monedas("SALE_LONG", tier));
        Assert.Equal(withCoupon.ToString(CultureInfo.InvariantCulture), shop.Monedas("ADD_SALE_LONG", tier));
        // The cast to long fits: the largest row comes to about 850 trillion.
        Assert.Equal(((long)withCoupon).ToString("n0", CultureInfo.GetCultureInfo("en-US")), shop.Monedas("ADD_SALE", tier));
    }

    /// <summary>
    /// An offer of 0 or less would wipe out or negate the amounts, so it is used as 1 and NEW
    /// equals the plain 14,000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_damaged_offer_counts_as_no_offer_and_says_so(int stored, int used)
    {
        var shop = Shop(1, stored, 0, out var log);
        Assert.Equal(used, shop.Multiplier);
        Assert.Equal("14,000", shop.Monedas("NEW", 10));
        Assert.True(log.Contains("OFERTA_HOY " + stored + " is not an offer"));
    }

    /// <summary>
    /// With an offer of 1 and no coupon, ADD is the plain 14,000, so any effect of the damaged
    /// value would change the text.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-20f)]
    [InlineData(float.PositiveInfinity)]
    public void A_damaged_coupon_counts_as_none(float stored) =>
        Assert.Equal("14,000", Shop(1, 1, stored, out _).Monedas("ADD", 10));

    /// <summary>
    /// The total is the 5 pack's plain amount at that level plus the bank, rounded: 6,000 + 0.5
    /// gives 6,001, and level 3 gives 6,600 + 100. The offer is set to 5 to show that it doesn't
    /// multiply the piggy bank, and a NaN bank adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 6150f, 12150)]
    [InlineData(1, 0.4f, 6000)]
    [InlineData(1, 0.5f, 6001)]
    [InlineData(3, 100f, 6700)]
    [InlineData(1, float.NaN, 6000)]
    public void The_piggy_bank_holds_the_five_dollar_pack_and_the_bank_in_whole_coins(int level, float bank, long piggy)
    {
        var shop = Shop(level, 5, 0, out _, ctx => ctx.Prefs.SetFloat(StoreKeys.CERDO, bank));
        Assert.Equal(piggy, (long)shop.Piggy);
    }
}
