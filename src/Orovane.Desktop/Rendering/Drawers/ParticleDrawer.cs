/*
 * Simulates and paints the particles of emitters, keeping a separate particle list for each
 * emitter between frames. Prepare requests the picture at the size Draw later looks up. Draw
 * launches what has become due, ages and moves the list, then paints the survivors as quads in the
 * emitter's local space, so live particles follow the emitter when it moves. The simulation
 * advances only inside Draw, and does so even when the picture is not there yet.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// Real particles for an emitter: every Emit(n) since the last frame launches n particles from the
/// emitter's area in its direction and spread; they fall under gravity, spin and flip, and fade out
/// at the end of their life. Simulated in game time, so a paused game holds them in the air.
/// </summary>
public sealed class ParticleDrawer : INodeDrawer
{
    public const int MaxParticles = 600;
    /// <summary>
    /// Emissions beyond this are dropped, not deferred: with 500 due, 200 launch and Seen still
    /// moves on by 500.
    /// </summary>
    private const int MaxSpawnPerFrame = 200;
    private const float PopSeconds = 0.12f;

    /// <summary>
    /// Keys are held weakly, so an emitter's particles become collectable along with it and need no
    /// explicit removal.
    /// </summary>
    private readonly ConditionalWeakTable<ParticleEmitter, ParticleSet> _sets = new();
    private readonly Random _random = new();

    public Type NodeType => typeof(ParticleEmitter);

    public void Prepare(Node node, RenderContext ctx)
    {
        var e = (ParticleEmitter)node;
        ctx.Pictures.Want(e.Picture, e.ParticleSize * MathF.Max(MathF.Abs(e.WorldScale.X), MathF.Abs(e.WorldScale.Y)));
    }

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var e = (ParticleEmitter)node;
        var set = _sets.GetValue(e, _ => new ParticleSet());
        Spawn(e, set);
        // After a 0.5 s stall the particles move on by just 0.1 s, so they don't leap.
        Step(e, set, Math.Clamp(ctx.DeltaTime, 0f, 0.1f));
        if (set.Particles.Count == 0) return;

        float scale = MathF.Max(MathF.Abs(e.WorldScale.X), MathF.Abs(e.WorldScale.Y));
        var tex = ctx.Pictures.Get(e.Picture, e.ParticleSize * scale);
        if (tex is null) return;
        var tint = NodeLook.Tint(e, state.Alpha);

        Gfx.BeginPremultiplied();
        foreach (var p in set.Particles)
        {
            float left = p.Life - p.Age;
            // Pop fades in over 0.25 s and out over the last 0.12 s; otherwise a 2 s life starts
            // fading with 0.6 s left.
            float fade = e.Pop
                ? Math.Clamp(p.Age / 0.25f, 0f, 1f) * Math.Clamp(left / PopSeconds, 0f, 1f)
                : Math.Clamp(left / (p.Life * 0.3f), 0f, 1f);
            float a = tint.A * fade;
            if (a <= 0.004f) continue;
            // Premultiplied blending adds the source colour unscaled, so the colour must carry the
            // fade too, or faint particles would glow.
            var c = Gfx.ToColor(new Rgba(tint.R * a, tint.G * a, tint.B * a, a));
            // A bubble swells by half in its last moment, as it bursts.
            float swell = e.Pop && left < PopSeconds ? 1f + 0.5f * (1f - left / PopSeconds) : 1f;
            float half = p.Size / 2f * swell;
            float flip = e.Tumble ? MathF.Abs(MathF.Cos(p.Flip)) * 0.85f + 0.15f : 1f; // a coin turning edge-on
            float rad = e.Tumble ? p.Angle * MathF.PI / 180f : 0f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (half * flip);
            var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * half;
            // The sway is applied to the drawn place only; Position stays the pure result of
            // velocity and gravity.
            var o = p.Position + new Vector2(MathF.Sin(p.Flip) * e.Wobble, 0);
            Gfx.TexturedQuad(tex.Value, o - ax - ay, o + ax - ay, o + ax + ay, o - ax + ay, 0, 1, 1, 0, c, c);
        }
        // The slider and text field drawers set no blend themselves, so normal blending has to be
        // back before they draw.
        Gfx.BeginNormal();
    }

    private void Spawn(ParticleEmitter e, ParticleSet set)
    {
        // Emitted is a running count. If it drops, nothing launches and Seen restarts from the
        // lower value.
        long due = e.Emitted - set.Seen;
        set.Seen = e.Emitted;
        if (due <= 0) return;
        int n = (int)Math.Min(due, MaxSpawnPerFrame);
        for (int i = 0; i < n; i++)
        {
            // Index 0 is the oldest, because Add appends and Step's removals keep the order.
            if (set.Particles.Count >= MaxParticles) set.Particles.RemoveAt(0);
            // Zero degrees points up and angles grow clockwise; Spread reaches to either side, so
            // 30 around 0 gives -30 to 30.
            float dir = (e.Direction + (float)(_random.NextDouble() * 2 - 1) * e.Spread) * MathF.PI / 180f;
            float speed = e.SpeedMin + (float)_random.NextDouble() * MathF.Max(0, e.SpeedMax - e.SpeedMin);
            var start = new Vector2(
                (float)(_random.NextDouble() - 0.5) * e.Size.X,
                (float)(_random.NextDouble() - 0.5) * e.Size.Y);
            // Life is 75 to 100% of Lifetime, and its 0.05 floor keeps the fade's division by Life
            // away from zero.
            set.Particles.Add(new Particle
            {
                Position = start,
                Velocity = new Vector2(MathF.Sin(dir), -MathF.Cos(dir)) * speed,
                Angle = (float)_random.NextDouble() * 360f,
                Spin = (float)(_random.NextDouble() * 2 - 1) * 360f,
                Flip = (float)_random.NextDouble() * MathF.Tau,
                FlipSpeed = e.Tumble ? 4f + (float)_random.NextDouble() * 8f : 2f + (float)_random.NextDouble() * 2.5f,
                Size = e.ParticleSize * (0.75f + (float)_random.NextDouble() * 0.5f),
                Life = MathF.Max(0.05f, e.Lifetime * (0.75f + (float)_random.NextDouble() * 0.25f)),
            });
        }
    }

    private static void Step(ParticleEmitter e, ParticleSet set, float dt)
    {
        if (dt <= 0) return;
        var list = set.Particles;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            p.Age += dt;
            if (p.Age >= p.Life) { list.RemoveAt(i); continue; }
            p.Velocity += new Vector2(0, e.Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Flip += p.FlipSpeed * dt;
        }
    }

    /// <summary>For tests and the frame benchmark: the live particles of an emitter.</summary>
    internal int LiveCount(ParticleEmitter e) => _sets.TryGetValue(e, out var s) ? s.Particles.Count : 0;

    private sealed class ParticleSet
    {
        public long Seen;
        public readonly List<Particle> Particles = new();
    }

    /// <summary>
    /// A class, so Step changes the listed particle in place; a struct would need writing back.
    /// </summary>
    private sealed class Particle
    {
        public Vector2 Position, Velocity;
        /// <summary>
        /// Angle and Spin are in degrees, Flip and FlipSpeed in radians.
        /// </summary>
        public float Angle, Spin, Flip, FlipSpeed, Size, Life, Age;
    }
}
