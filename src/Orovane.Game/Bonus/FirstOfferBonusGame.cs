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

    public IEnumerable<Wait?> ACTIVAR_BONUS()
    {
        var rng = new SystemUniform(ctx.Random);
        float premio = _board.DrawOffer(ref rng).Prize(X2Lamp);
        ctx.Log.Info("BONUS PREMIO " + premio.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prizes.Add(premio);
        yield return Wait.Seconds(1);
        BALANCE.WIN_SPIN(premio);
    }
}
