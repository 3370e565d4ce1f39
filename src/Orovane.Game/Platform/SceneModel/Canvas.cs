namespace Orovane.Game.Platform.SceneModel;

/// <summary>The portrait canvas every scene is laid out on.</summary>
public static class Canvas
{
    public const float Width = 720f;
    public const float Height = 1280f;

    public static Vec2 Size => new(Width, Height);

    /// <summary>A root node centred on the canvas; children place themselves relative to its centre.</summary>
    public static Node NewRoot(string name) => new(name) { Position = new Vec2(Width / 2, Height / 2), Size = Size };

    /// <summary>A canvas point given from the top-left corner, as a position relative to the root's centre.</summary>
    public static Vec2 At(float x, float y) => new(x - Width / 2, y - Height / 2);
}
