namespace Orovane.Desktop.Rendering;

/// <summary>
/// Paints one or more pictures (by picture id) into a rectangle. Painters are found by reflection:
/// adding art is adding a class that implements this interface (with a parameterless constructor)
/// in its own file under Rendering/Painters. A painter reads <see cref="Paint.Theme"/> for per-theme art
/// and passes every colour through <see cref="Paint.C(Orovane.Game.Platform.SceneModel.Rgba)"/>.
/// </summary>
public interface IPainter
{
    /// <summary>The picture ids this painter draws.</summary>
    IEnumerable<string> Pictures { get; }

    void Draw(in Paint p);
}
