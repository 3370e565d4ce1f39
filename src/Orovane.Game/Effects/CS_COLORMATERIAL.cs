using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>
/// A material that pulses every frame, the way chosen by the object's name: brightness ("SIMBOLOS",
/// "NEON"), glow ("FONT"), a saturation dip on the theme's hue ("HUE_MOTHER") or a given hue
/// ("HUE"), or a colour between two ("SUSPENSE"). Any other name leaves the material alone.
/// </summary>
public sealed class CS_COLORMATERIAL
{
    private readonly GameContext _ctx;

    public CS_COLORMATERIAL(GameContext ctx, string name, Material material)
    {
        _ctx = ctx;
        ObjectName = name;
        this.material = material;
    }

    /// <summary>The name of the object it sits on.</summary>
    public string ObjectName { get; }

    public IMaster MASTER = null!;
    public Material material;
    public float emission;
    public Curve CURVA = Curve.EaseInOut(0, 0.55f, 1, 1f);
    public float VELOCIDAD = 0.8f;
    public string NAME = "";
    public float COLOR1;
    public float COLOR2;
    public Rgba c_COLOR1 = Rgba.White;
    public Rgba c_COLOR2 = Rgba.White;

    public void Start()
    {
        NAME = ObjectName;
        _ctx.Scheduler.AddUpdate(Update);
    }

    public void Update() => Apply((float)_ctx.Scheduler.GameTime);

    /// <summary>Sets the material for a moment in time.</summary>
    public void Apply(float time)
    {
        float t = PingPong(time * VELOCIDAD, 1f);
        emission = t;
        switch (NAME)
        {
            case "SIMBOLOS" or "NEON":
                float c = CURVA.Evaluate(t);
                material.SetColor("_Color", new Rgba(c, c, c, 1));
                break;
            case "FONT":
                material.SetFloat("_GlowPower", CURVA.Evaluate(t));
                break;
            case "HUE_MOTHER":
                material.SetVector("_HSVAAdjust", new Vec4(MASTER.hue, Lerp(0, -0.1f, CURVA.Evaluate(t)), 0, 0));
                break;
            case "HUE":
                material.SetVector("_HSVAAdjust", new Vec4(COLOR1, Lerp(0, -0.1f, CURVA.Evaluate(t)), 0, 0));
                break;
            case "SUSPENSE":
                material.SetColor("_TintColor", Rgba.Lerp(c_COLOR1, c_COLOR2, Math.Clamp(CURVA.Evaluate(t), 0f, 1f)));
                break;
        }
    }

    /// <summary>Goes 0 to length and back, over and over.</summary>
    public static float PingPong(float t, float length)
    {
        if (float.IsNaN(t) || length <= 0) return 0;
        float m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return length - Math.Abs(m - length);
    }

    private static float Lerp(float p, float q, float t) => p + (q - p) * Math.Clamp(t, 0f, 1f);
}
