using Orovane.Game.Core.Links;

namespace Orovane.Game.Machine;

/// <summary>The few sound-board operations the reels and the spin button use.</summary>
public interface IReelSound
{
    /// <summary>Plays the named effect once.</summary>
    void SONAR(string ID);

    /// <summary>Starts (true) or stops (false) the spinning-reels loop.</summary>
    void SPINER(bool MODO);
}

/// <summary>Plays nothing; the default until the composition root hands over the sound board.</summary>
public sealed class SilentReelSound : IReelSound
{
    public static readonly SilentReelSound Instance = new();
    public void SONAR(string ID) { }
    public void SPINER(bool MODO) { }
}

/// <summary>Hands the calls to the sound board's own operations: <c>new ReelSoundBoard(sound.SONAR, sound.SPINER)</c>.</summary>
public sealed class ReelSoundBoard(Action<string> sonar, Action<bool> spiner) : IReelSound
{
    public void SONAR(string ID) => sonar(ID);
    public void SPINER(bool MODO) => spiner(MODO);
}
