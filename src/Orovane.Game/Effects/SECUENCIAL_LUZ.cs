using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Effects;

/// <summary>
/// A row of lamps that chase: the lamps are the children of <see cref="ROOT"/> in order; a lamp is
/// lit when its <see cref="Image.Glow"/> is 1 and dark at 0.
/// </summary>
public sealed class SECUENCIAL_LUZ
{
    private readonly GameContext _ctx;

    public SECUENCIAL_LUZ(GameContext ctx, Node root)
    {
        _ctx = ctx;
        ROOT = root;
    }

    /// <summary>The object whose children are the lamps.</summary>
    public Node ROOT { get; }

    public List<Image> luces = new();

    /// <summary>Seconds per step.</summary>
    public float tiempo_pausa = 0.25f;

    public int index_;

    /// <summary>The start hook: collects the lamps and starts the three-phase chase.</summary>
    public void Start()
    {
        luces = ROOT.Children.OfType<Image>().ToList();
        index_ = 2;
        _ctx.Scheduler.Start(LUCES(), "SECUENCIAL_LUZ " + ROOT.Name);
    }

    /// <summary>The three-phase chase: every third lamp lit, the pattern stepping along.</summary>
    public IEnumerable<Wait?> LUCES()
    {
        while (true)
        {
            yield return Wait.Seconds(tiempo_pausa);
            Step3();
        }
    }

    /// <summary>One step of the chase.</summary>
    public void Step3()
    {
        for (int i = 0; i < luces.Count; i++) Light(luces[i], (i + index_) % 3 == 1);
        index_ = index_ == 0 ? 2 : index_ - 1;
    }

    /// <summary>The other pattern: one lamp at a time, running along the row.</summary>
    public IEnumerable<Wait?> LUCES_UNO()
    {
        while (true)
        {
            yield return Wait.Seconds(tiempo_pausa);
            StepOne();
        }
    }

    public void StepOne()
    {
        if (luces.Count == 0) return;
        if (index_ < 0 || index_ >= luces.Count) index_ = 0;
        for (int i = 0; i < luces.Count; i++) Light(luces[i], i == index_);
        index_++;
        if (index_ >= luces.Count) index_ = 0;
    }

    private static void Light(Image lamp, bool on) => lamp.Glow = on ? 1f : 0f;
}
