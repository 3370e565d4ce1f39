using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Cabinet;

/// <summary>"avatar_guest": a grey silhouette on a soft disc, the picture of a player who has not logged in.</summary>
public sealed class GuestAvatarPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        Gfx.Disc(c, s * 0.5f, p.C(Rgba.Hex("c9cfdb")), p.C(Rgba.Hex("9aa3b5")));
        var figure = p.C(Rgba.Hex("f4f6fa"));
        Gfx.Disc(c + new Vector2(0, -s * 0.1f), s * 0.19f, figure);
        // shoulders: a wide half-ellipse that the disc's edge cuts off at the bottom
        Gfx.Ellipse(c + new Vector2(0, s * 0.36f), s * 0.33f, s * 0.22f, figure);
        Gfx.Ring(c, s * 0.46f, s * 0.5f, p.C(Rgba.Hex("9aa3b5")));
    }
}

/// <summary>"friends_logo": the local social network's mark, two friends' heads in a white rounded square.</summary>
public sealed class FriendsLogoPainter : ICachedPicture
{
    public void Draw(in Paint p)
    {
        float s = p.Min;
        var c = p.Centre;
        Gfx.Rounded(c.X - s / 2, c.Y - s / 2, s, s, s * 0.22f, p.C(Rgba.White));
        var blue = p.C(Rgba.Hex("2D6CDF"));
        var light = p.C(Rgba.Hex("7FA8F0"));
        Gfx.Disc(c + new Vector2(s * 0.16f, -s * 0.14f), s * 0.12f, light);
        Gfx.Ellipse(c + new Vector2(s * 0.16f, s * 0.2f), s * 0.2f, s * 0.14f, light);
        Gfx.Disc(c + new Vector2(-s * 0.1f, -s * 0.1f), s * 0.14f, blue);
        Gfx.Ellipse(c + new Vector2(-s * 0.1f, s * 0.26f), s * 0.24f, s * 0.16f, blue);
    }
}
