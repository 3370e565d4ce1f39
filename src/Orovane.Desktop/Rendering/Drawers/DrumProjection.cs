namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// Where the rim of a reel drum lands on the screen. The drum turns about its horizontal axis; face i
/// sits at i x 45 degrees on the rim and the drum's angle turns the rim downwards, so face i is in
/// front (centre row) when the drum's angle is i x 45, face i + 1 is then above it (top row) and
/// face i - 1 below it (bottom row). Rim angles here are measured from the front, positive upwards.
/// The view has a mild perspective, so the rim narrows and compresses towards the top and bottom.
/// </summary>
public static class DrumProjection
{
    public const float FaceStep = 45f;

    /// <summary>Distance of the eye from the drum's front, in radii.</summary>
    public const float EyeDistance = 4f;

    /// <summary>The rim angle of face <paramref name="face"/> from the front, in degrees, in (-180, 180].</summary>
    public static float FaceAngle(int face, float drumAngle) => Wrap(face * FaceStep - drumAngle);

    public static float Wrap(float deg)
    {
        float a = deg % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// A rim point at <paramref name="angleDeg"/> from the front: its screen offset from the drum's
    /// centre (y grows downwards), its perspective scale (1 at the front) and whether it faces the viewer.
    /// </summary>
    public static (float Y, float Scale, bool Visible) Project(float angleDeg, float radius)
    {
        float a = angleDeg * MathF.PI / 180f;
        float z = MathF.Cos(a); // towards the viewer, in radii
        float d = EyeDistance;
        float persp = d / (d + 1f - z);
        return (-radius * MathF.Sin(a) * persp, persp, z > 0f);
    }

    /// <summary>Light on the rim: full at the front, falling off towards the top and bottom edges.</summary>
    public static float Shade(float angleDeg)
    {
        float z = MathF.Cos(angleDeg * MathF.PI / 180f);
        if (z <= 0) return 0f;
        return 0.22f + 0.78f * MathF.Pow(z, 0.9f);
    }
}
