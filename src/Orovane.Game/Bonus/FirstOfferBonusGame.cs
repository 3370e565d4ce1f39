using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Bonus;

/// <summary>
/// The bonus game reduced to its outcome, until the board's flow and faces exist: on a fixed board it
/// draws one offer, takes it at once and pays it through the balance, so a spin that triggers the
/// bonus runs through.
/// </summary>
public sealed class FirstOfferBonusGame(GameContext ctx) : IBonusGame
{
    private readonly BaleBoard _board = new();

    public IBalanceLink BALANCE = null!;

    /// <summary>Whether the theme doubles an offer on the x2 lamp.</summary>
    public bool X2Lamp;

    public bool EN_UPGRADE { get; set; }
    public bool UPGRADE_LISTO { get; set; }

    public List<float> Prizes { get; } = new();

    public IEnumerable<Wait?> GOODLUCK()
    {
        yield break;
    }

    /// <summary>
    /// Draws the prize and journals it as owed by the spin, then pays it with the journal's note in one
    /// write. A spin resumed after a crash finds its prize in the journal and is paid that, never a new draw.
    /// </summary>
    public IEnumerable<Wait?> ACTIVAR_BONUS()
    {
        var journal = new SpinJournal(ctx.Prefs, ctx.Log);
        var open = journal.Open;
        float premio;
        if (open is { Bonus: BonusStage.Drawn })
        {
            premio = open.Prize;
            ctx.Log.Info("BONUS PREMIO RESUMED " + premio.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            var rng = new SystemUniform(ctx.Random);
            premio = _board.DrawOffer(ref rng).Prize(X2Lamp);
            ctx.Log.Info("BONUS PREMIO " + premio.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (open is not null)
            {
                long coins = BALANCE.DINERO_CONVER_BET(premio, open.Bet);
                journal.Update(e => e with { Bonus = BonusStage.Drawn, Prize = premio, PrizeCoins = coins });
                ctx.Log.Info($"SPIN {open.Id} BONUS WORTH {coins}");
            }
        }
        Prizes.Add(premio);
        yield return Wait.Seconds(1);
        if (open is null)
        {
            BALANCE.WIN_SPIN(premio);
            yield break;
        }
        ctx.Prefs.Batch(() =>
        {
            BALANCE.WIN_SPIN_BET(premio, open.Bet);
            journal.Update(e => e with { PrizePaid = true });
        });
        ctx.Log.Info($"SPIN {open.Id} BONUS PAID {BALANCE.DINERO_CONVER_BET(premio, open.Bet)}");
    }
}
