using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>The sound board as the machine and the balance use it: effects by name.</summary>
public interface ISoundBoard
{
    void SONAR(string ID);
    void SONAR(string ID, float volumen);
}
