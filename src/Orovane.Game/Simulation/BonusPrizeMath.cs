using Orovane.Game.Bonus;

namespace Orovane.Game.Simulation;

/// <summary>
/// Exact distribution of one offer on a given board, enumerated from the draw (picks, budget and
/// x2 draw), and the value of the bonus game under a strategy. Offers are independent and alike,
/// so a strategy that ignores the offers (take-first, take-last) is worth one offer's mean.
/// </summary>
public sealed class BonusPrizeMath
{
    private readonly (float Value, double P)[] _offers;

    public BonusPrizeMath(BaleBoard board, bool x2Lamp)
    {
        var dist = new Dictionary<float, double>();
        void Add(float v, double p) => dist[v] = dist.GetValueOrDefault(v) + p;
        for (int picks = 2; picks <= 4; picks++)
        {
            for (int d0 = 3; d0 <= 200; d0++)
            {
                double pd = d0 <= 100 ? 1.0 / 99 : 1.0 / 99 / 100;
                int xMax = d0 < 61 ? 4 : 9;
                // x2 = 1 doubles on the lamp theme; any other value leaves the sum
                var hit = board.Offer(picks, d0, 1);
                double p = pd / 3.0;
                Add(hit.Prize(x2Lamp), p / xMax);
                Add(hit.Sum, p * (xMax - 1) / xMax);
            }
        }
        _offers = dist.Select(kv => (kv.Key, kv.Value)).OrderBy(o => o.Key).ToArray();
    }

    /// <summary>Offer values and their probabilities, ascending.</summary>
    public IReadOnlyList<(float Value, double P)> Offers => _offers;

    public double Mean => _offers.Sum(o => o.Value * o.P);

    public double Max => _offers[^1].Value;

    /// <summary>Expected prize of the whole game under the strategy.</summary>
    public double Value(BonusStrategy strategy)
    {
        switch (strategy.Kind)
        {
            case BonusStrategyKind.TakeFirst:
            case BonusStrategyKind.TakeLast:
                return Mean;
            case BonusStrategyKind.Threshold:
                {
                    // v4 = mean; v(n) = E[x if x >= T else v(n+1)]
                    double v = Mean;
                    for (int n = 3; n >= 1; n--)
                    {
                        double next = v;
                        v = _offers.Sum(o => (o.Value >= strategy.Threshold ? o.Value : next) * o.P);
                    }
                    return v;
                }
            default:
                return OptimalThresholds()[0];
        }
    }

    /// <summary>Value of the game before offers 1, 2, 3 and 4 under the best play: take an offer that beats the next value.</summary>
    public double[] OptimalThresholds()
    {
        var v = new double[4];
        v[3] = Mean;
        for (int n = 2; n >= 0; n--)
        {
            double next = v[n + 1];
            v[n] = _offers.Sum(o => Math.Max(o.Value, next) * o.P);
        }
        return v;
    }
}
