namespace Orovane.Desktop.Rendering;

/// <summary>
/// Paints one or more pictures (by picture id) into a rectangle. Which ids a painter paints is said
/// where it is registered (<see cref="StandardArt"/>); a painter shared by several ids tells them
/// apart by <see cref="Paint.Node"/>'s picture. A painter reads <see cref="Paint.Theme"/> for
/// per-theme art and passes every colour through <see cref="Paint.C(Orovane.Game.Platform.SceneModel.Rgba)"/>.
/// </summary>
public interface IPainter
{
    void Draw(in Paint p);
}
