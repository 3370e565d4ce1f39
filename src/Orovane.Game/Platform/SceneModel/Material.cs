namespace Orovane.Game.Platform.SceneModel;

/// <summary>
/// A shared material with named properties ("_Color", "_GlowPower", "_HSVAAdjust", "_TintColor",
/// "_FaceColor", ...). Nodes that use it are recoloured together; the renderer turns the
/// properties it knows into tint, glow and hue shift.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vec4> _vectors = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    public void SetColor(string property, Rgba value) => _colors[property] = value;
    public Rgba GetColor(string property, Rgba fallback) => _colors.TryGetValue(property, out var v) ? v : fallback;
    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(property, out var v) ? v : fallback;

    public void SetVector(string property, Vec4 value) => _vectors[property] = value;
    public Vec4 GetVector(string property, Vec4 fallback = default) => _vectors.TryGetValue(property, out var v) ? v : fallback;
}
