namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the sound board (CS_SOUND): effects by name and the spinning-reels loop.</summary>
public interface ISoundBoard
{
    /// <summary>Plays the named effect once.</summary>
    void SONAR(string ID);

    /// <summary>Plays the named effect once at a volume.</summary>
    void SONAR(string ID, float volumen);

    /// <summary>Plays the named effect once, after a delay in seconds.</summary>
    void SONAR(float lapsus, string ID);

    /// <summary>Starts (true) or stops (false) the spinning-reels loop.</summary>
    void SPINER(bool MODO);

    /// <summary>Loops the named effect on the second music channel (true), or stops that channel (false).</summary>
    void SONAR_AS(string ID, bool modo);

    /// <summary>Switches the background music to the daily wheel's (true) or back to the normal music (false).</summary>
    void Ruleta(bool modo);
}
