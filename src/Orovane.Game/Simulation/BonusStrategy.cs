using System.Globalization;

namespace Orovane.Game.Simulation;

/// <summary>How a simulated player answers the bonus game's offers 1 to 3 (the fourth is always taken).</summary>
public enum BonusStrategyKind
{
    /// <summary>Takes the first offer.</summary>
    TakeFirst,

    /// <summary>Refuses every offer and takes the fourth.</summary>
    TakeLast,

    /// <summary>Takes an offer of at least a fixed multiple of the bet.</summary>
    Threshold,

    /// <summary>Takes an offer when it beats the expected value of going on (computed for the board in play).</summary>
    Optimal,
}

public readonly record struct BonusStrategy(BonusStrategyKind Kind, float Threshold = 0f)
{
    public static readonly BonusStrategy TakeFirst = new(BonusStrategyKind.TakeFirst);

    public static bool TryParse(string text, out BonusStrategy strategy)
    {
        strategy = TakeFirst;
        switch (text)
        {
            case "take-first": strategy = TakeFirst; return true;
            case "take-last": strategy = new(BonusStrategyKind.TakeLast); return true;
            case "optimal": strategy = new(BonusStrategyKind.Optimal); return true;
        }
        const string prefix = "threshold:";
        if (text.StartsWith(prefix, StringComparison.Ordinal) &&
            float.TryParse(text.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t >= 0)
        {
            strategy = new(BonusStrategyKind.Threshold, t);
            return true;
        }
        return false;
    }

    public override string ToString() => Kind switch
    {
        BonusStrategyKind.TakeFirst => "take-first",
        BonusStrategyKind.TakeLast => "take-last",
        BonusStrategyKind.Optimal => "optimal",
        _ => "threshold:" + Threshold.ToString(CultureInfo.InvariantCulture),
    };
}
