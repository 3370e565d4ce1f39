using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Doubles;

/// <summary>A sound board that records and logs what is played.</summary>
public sealed class RecordingSound(GameContext ctx) : ISoundBoard
{
    private readonly List<(string Id, float Volume)> _played = new();

    public IReadOnlyList<(string Id, float Volume)> Played => _played;

    public void SONAR(string ID) => SONAR(ID, 1f);

    public void SONAR(float lapsus, string ID) => SONAR(ID, 1f);

    public void SPINER(bool MODO) { }

    /// <summary>The loop channel's changes: the effect started, or null when it was stopped.</summary>
    public List<string?> Loops { get; } = new();

    public void SONAR_AS(string ID, bool modo) => Loops.Add(modo ? ID : null);

    /// <summary>The music switches: true for the wheel's music, false back to the normal one.</summary>
    public List<bool> Music { get; } = new();

    public void Ruleta(bool modo) => Music.Add(modo);

    public void SONAR(string ID, float volumen)
    {
        _played.Add((ID, volumen));
        if (ctx.Log.IsEnabled(LogLevel.Debug)) ctx.Log.Write(LogLevel.Debug, "SONAR " + ID + " " + volumen.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Celebrations that hold the caller as long as the real ones do, and record the request.</summary>
public sealed class RecordingCelebrations(GameContext ctx) : ICelebrations
{
    private readonly List<(string Kind, long Coins)> _shown = new();

    public IReadOnlyList<(string Kind, long Coins)> Shown => _shown;

    public IEnumerable<Wait?> BIW_WIN(long MONEDAS) => Hold("BIW_WIN", MONEDAS);

    public IEnumerable<Wait?> MEGA_WIN(long MONEDAS) => Hold("MEGA_WIN", MONEDAS);

    public IEnumerable<Wait?> BONUS_WIN(long MONEDAS, bool diary) => Hold("BONUS_WIN", MONEDAS);

    public bool Showing => false;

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
