using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Shop;

// Promo codes (the server decides: a coupon or coins) and the timed sale's countdown.
public partial class CS_COMPRAS
{
    private bool _checking;
    private string? _unreadableSaleEnd;

    /// <summary>Reward kind of the code under check: "ADD", "COIN" or empty. The server's answer writes it.</summary>
    public string MODE { get; set; } = "";

    /// <summary>The verdict has arrived, or the check gave up waiting.</summary>
    public bool esperando_code { get; set; }

    /// <summary>A code is being checked (from the button until its popup closes).</summary>
    public bool Checking => _checking;

    /// <summary>The apply button: checks the typed code. A second press while one is checked, or an empty field, does nothing.</summary>
    public void APLICAR_CODE()
    {
        if (_checking) return;
        if (IF_CODE.Text.Trim().Length == 0)
        {
            Log.Info("PROMO CODE: nothing typed");
            return;
        }
        // Held from the press on: a second press in the same frame must not start a second check.
        _checking = true;
        _ctx.Scheduler.Start(REVISAR_CODE(), "REVISAR_CODE");
    }

    /// <summary>Sends the code and waits for the verdict: about 7 s without one, then 1.5 s to read it.</summary>
    public IEnumerable<Wait?> REVISAR_CODE()
    {
        _checking = true;
        try
        {
            CARTELES.MOSTRAR_POP_INSTA("LOADING");
            // Pasted codes often carry a space at an end; the server's codes never do.
            string code = IF_CODE.Text.Trim().ToUpperInvariant();
            Log.Info("PROMO CODE " + code);
            SERVER.COMPROBAR_CODE(code);
            int waited = 0;
            MODE = "";
            esperando_code = false;
            loding_code.Text = "CHECKING...";
            while (true)
            {
                if (esperando_code)
                {
                    yield return Wait.Seconds(1.5);
                    break;
                }
                if (waited > 5) esperando_code = true;
                waited++;
                yield return Wait.Seconds(1);
            }
            float p = Coupon;
            if (MODE == "ADD" || p != 0)
            {
                NEW_CODE.Visible = false;
                APLICADO.Visible = true;
                TX_CODE_1.Text = "+" + ShopTables.PercentText(p) + "%";
            }
            IF_CODE.Text = "";
            // The loading popup, unless the back key took it meanwhile (then the shop under it stays). A coin
            // code's answer has closed it already: this closes the shop, so the gift waiting for it shows.
            if (LOADING.Visible || MODE == "COIN") CARTELES.CERRAR();
        }
        finally
        {
            _checking = false;
        }
    }

    /// <summary>Offers the code entry again; the coupon itself stays.</summary>
    public void RESET_CODE()
    {
        NEW_CODE.Visible = true;
        APLICADO.Visible = false;
    }

    /// <summary>From this many seconds left the countdown beats, so the sale's end is felt.</summary>
    public const double UrgentSeconds = 10;

    private bool _saleUrgent;

    // The countdown's beat: twice a second while the sale is about to end or has.
    private void PulseSale()
    {
        if (!TX_TIEMPO_RESTANTE_SALE.VisibleInTree) return;
        float s = _saleUrgent ? 1f + 0.08f * MathF.Abs(MathF.Sin((float)_ctx.Scheduler.GameTime * MathF.PI * 2)) : 1f;
        TX_TIEMPO_RESTANTE_SALE.Scale = TX_TIEMPO_LAST_SALE.Scale = new Platform.SceneModel.Vec2(s, s);
    }

    /// <summary>The sale's countdown, once a second for the life of the scene.</summary>
    public IEnumerable<Wait?> Segundero()
    {
        while (true)
        {
            UpdateSaleCountdown();
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>The sale's time left as "mm:ss" (whole hours are not shown), or "LAST\nCHANCE!" once it is over.</summary>
    public void UpdateSaleCountdown()
    {
        string stored = Prefs.GetString(StoreKeys.TIME_OFERTA);
        double remaining;
        if (GameCulture.TryParseDate(stored, out var end)) remaining = Math.Round((end - _ctx.Clock.Now).TotalSeconds);
        else
        {
            // Read as over: a sale whose end cannot be read must not run for ever.
            if (_unreadableSaleEnd != stored)
            {
                _unreadableSaleEnd = stored;
                Log.Warn("TIME_OFERTA is not a date: \"" + stored + "\"; the sale counts as over");
            }
            remaining = 0;
        }
        _saleUrgent = remaining <= UrgentSeconds;
        if (remaining <= 0)
        {
            TX_TIEMPO_RESTANTE_SALE.Text = "";
            TX_TIEMPO_LAST_SALE.Text = "LAST\nCHANCE!";
            return;
        }
        long s = (long)remaining;
        TX_TIEMPO_RESTANTE_SALE.Text = (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        TX_TIEMPO_LAST_SALE.Text = "";
    }
}
