using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>The win celebrations the spin sequence runs and waits for.</summary>
public interface ICelebrations
{
    IEnumerable<Wait?> BIW_WIN(long MONEDAS);
    IEnumerable<Wait?> MEGA_WIN(long MONEDAS);
}
