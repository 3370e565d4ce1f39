using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of CS_MASTER: the theme, the number texts and counts every screen shares, the outside links.</summary>
public interface IMaster
{
    /// <summary>Theme index 0, 1 or 2.</summary>
    int ID_APP { get; }

    /// <summary>The theme's paylines (1 or 5).</summary>
    int LINES { get; }

    /// <summary>The theme's hue shift, read by the colour effects.</summary>
    float hue => 0f;

    /// <summary>The theme's reel weights as stored text.</summary>
    string FREQ { get; }

    /// <summary>The theme's default gap rate.</summary>
    int hueco { get; }

    /// <summary>The game server's address and shared password (a server that comes up later replaces them).</summary>
    string URL { get; set; }
    string PASW { get; set; }

    string NUMBER_INT(long nun);
    string NUMBER_INT(float nun);
    string NUMBER_INT(string nun);
    string NUMBER_FLOAT(string nun);

    /// <summary>A pay multiple at the current bet, as coin text.</summary>
    string NUMBER_PAY(float premio);

    /// <summary>A pay multiple at a given bet in coins, as coin text.</summary>
    string NUMBER_PAY_BET(float premio, float bet);

    IEnumerable<Wait?> INCLEM_TEXT(Label texto, long inicio, long numero, float time, float lapsus);
    IEnumerable<Wait?> INCLEM_TEXT_BALANCE(Label texto, long inicio, long numero, float time, float lapsus);

    void IR_STORE();
    void IR_PRIVACIDAD();
    void IR_FACEBBOK();
    void EXIT_APP();
    void EMAIL();
    void FACE_REWARD();
    void ADS_REWARD();
}
