using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>The win celebrations the spin sequence runs and waits for.</summary>
public interface ICelebrations
{
    IEnumerable<Wait?> BIW_WIN(long MONEDAS);
    IEnumerable<Wait?> MEGA_WIN(long MONEDAS);

    /// <summary>The hourly bonus and the daily wheel's prize; <paramref name="diary"/> changes nothing.</summary>
    IEnumerable<Wait?> BONUS_WIN(long MONEDAS, bool diary);

    /// <summary>A celebration's backdrop is still on the screen.</summary>
    bool Showing { get; }
}
