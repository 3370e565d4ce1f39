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

/// <summary>
/// A painter whose picture depends only on its size and the theme, and which a node's tint only
/// multiplies: images showing it are painted once into a texture (per size) and drawn from there,
/// which spares a software GL the picture's many shapes every frame. It paints without its node.
/// </summary>
public interface ICachedPicture : IPainter;

/// <summary>
/// A painter that draws its own halo for a glowing image (a lit lamp), so the image drawer adds none:
/// the generic glow is added light, and a row of lamps would switch blend twice for each.
/// </summary>
public interface IOwnGlow;
