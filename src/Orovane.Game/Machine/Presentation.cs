using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Machine;

/// <summary>The sound board as the machine and the balance use it: effects by name.</summary>
public interface ISoundBoard
{
    void SONAR(string ID);
    void SONAR(string ID, float volumen);
}

/// <summary>The win celebrations the spin sequence runs and waits for.</summary>
public interface ICelebrations
{
    IEnumerable<Wait?> BIW_WIN(long MONEDAS);
    IEnumerable<Wait?> MEGA_WIN(long MONEDAS);
}

/// <summary>The spin button's face, as the spin sequence and the balance set it.</summary>
public interface ISpinButton
{
    void CAMBIAR_BOTON(string MODOS);
}

/// <summary>The bonus game as the spin sequence drives it.</summary>
public interface IBonusGame
{
    /// <summary>Started, not waited for, at the start of every spin.</summary>
    IEnumerable<Wait?> GOODLUCK();

    /// <summary>The bonus game; the spin sequence waits for it.</summary>
    IEnumerable<Wait?> ACTIVAR_BONUS();

    bool EN_UPGRADE { get; set; }
    bool UPGRADE_LISTO { get; set; }
}

/// <summary>Stand-in sound board until the real one exists: records and logs what is played.</summary>
public sealed class RecordingSound(GameContext ctx) : ISoundBoard
{
    private readonly List<(string Id, float Volume)> _played = new();

    public IReadOnlyList<(string Id, float Volume)> Played => _played;

    public void SONAR(string ID) => SONAR(ID, 1f);

    public void SONAR(string ID, float volumen)
    {
        _played.Add((ID, volumen));
        if (ctx.Log.IsEnabled(LogLevel.Debug)) ctx.Log.Write(LogLevel.Debug, "SONAR " + ID + " " + volumen.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Stand-in celebrations until the real ones exist: hold the caller as long as the real ones do, and record the request.</summary>
public sealed class RecordingCelebrations(GameContext ctx) : ICelebrations
{
    private readonly List<(string Kind, long Coins)> _shown = new();

    public IReadOnlyList<(string Kind, long Coins)> Shown => _shown;

    public IEnumerable<Wait?> BIW_WIN(long MONEDAS) => Hold("BIW_WIN", MONEDAS);

    public IEnumerable<Wait?> MEGA_WIN(long MONEDAS) => Hold("MEGA_WIN", MONEDAS);

    private IEnumerable<Wait?> Hold(string kind, long coins)
    {
        _shown.Add((kind, coins));
        ctx.Log.Info(kind + " " + coins);
        // five, three and one coin waves of 0.1 s, then 1 s
        yield return Wait.Seconds(1.9);
    }
}

/// <summary>Stand-in spin button: keeps the face it was last set to.</summary>
public sealed class RecordingSpinButton : ISpinButton
{
    public string MODO { get; private set; } = "NORMAL";
    public int NormalCalls { get; private set; }

    public void CAMBIAR_BOTON(string MODOS)
    {
        if (MODOS != "NORMAL") return;
        MODO = "NORMAL";
        NormalCalls++;
    }

    /// <summary>What a short press shows before it fires.</summary>
    public void ShowStop() => MODO = "STOP";
}
