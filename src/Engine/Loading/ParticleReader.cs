/*
 * Turns the YAML of one particle system into a settings record, key by key, starting from the
 * defaults of ParticleSettings. Read checks the key names first, then replaces only what the file
 * gives, with NonNegative, Range and Burst reading the values that have their own form or bounds.
 * Art and layers are looked up through the SceneBuilder, which also adds the resulting maximum to
 * the scene's particle budget. Rules that join two settings are checked last.
 */
namespace Velmo.Engine.Loading;

/// <summary>Reads a <c>particles:</c> block into <see cref="ParticleSettings"/>.</summary>
internal static class ParticleReader
{
    public static ParticleSettings Read(YNode node, Reader r, SceneBuilder scene, out bool enabled)
    {
        var m = r.Map(node, "particles", "art", "rate", "bursts", "duration", "loop", "lifetime", "speed", "direction", "spread",
            "gravity", "size", "color", "shape", "space", "max", "playOnAwake", "hits", "layer", "order", "enabled");
        var s = new ParticleSettings();
        // Handed back separately because it belongs to the component, not to the settings; leaving
        // the key out means enabled.
        enabled = m["enabled"] is not { } en || r.Bool(en, "enabled");
        if (m["art"] is YScalar { IsNull: false } art) s = s with { Sprite = scene.Art(art, art.Value, r) };
        if (m["rate"] is { } rate)
        {
            float perSecond = NonNegative(r, rate, "rate");
            if (perSecond > ContentLimits.ParticleRate) throw r.Error(rate, $"rate must be at most {ContentLimits.ParticleRate} particles a second");
            s = s with { Rate = perSecond };
        }
        if (m["bursts"] is { } bursts)
        {
            var list = r.List(bursts, "bursts");
            // Checked before the entries are read, so an oversized list is refused without
            // converting it.
            if (list.Items.Count > ContentLimits.BurstsPerSystem) throw r.Error(bursts, $"a particle system has at most {ContentLimits.BurstsPerSystem} bursts");
            s = s with { Bursts = list.Items.Select(b => Burst(r, b)).ToArray() };
        }
        if (m["duration"] is { } duration) s = s with { Duration = NonNegative(r, duration, "duration") };
        if (m["loop"] is { } loop) s = s with { Looping = r.Bool(loop, "loop") };
        if (m["lifetime"] is { } lifetime) s = s with { Lifetime = NonNegative(r, lifetime, "lifetime") };
        if (m["speed"] is { } speed)
        {
            var (slowest, fastest) = Range(r, speed, "speed");
            s = s with { StartSpeedMin = slowest, StartSpeedMax = fastest };
        }
        if (m["direction"] is { } direction) s = s with { Direction = r.Float(direction, "direction") };
        if (m["spread"] is { } spread) s = s with { Spread = NonNegative(r, spread, "spread") };
        if (m["gravity"] is { } gravity) s = s with { Gravity = r.Float(gravity, "gravity") };
        if (m["size"] is { } size)
        {
            // Here the pair is a start and an end, so it may shrink as well as grow: [1, 0] starts
            // at 1 and ends at 0.
            var (start, end) = Range(r, size, "size");
            s = s with { StartSize = start, EndSize = end };
        }
        if (m["color"] is { } color)
        {
            // IsColor accepts a scalar starting with # or a list of 3 or 4 scalars, so [1, 0, 0]
            // is one colour for both ends, while a list of two is read as start and end.
            if (r.IsColor(color)) s = s with { StartColor = r.Color(color, "color"), EndColor = r.Color(color, "color") };
            else
            {
                var pair = r.List(color, "color");
                if (pair.Items.Count != 2) throw r.Error(color, "color is one colour or [start, end]");
                s = s with { StartColor = r.Color(pair.Items[0], "start color"), EndColor = r.Color(pair.Items[1], "end color") };
            }
        }
        if (m["shape"] is { } shape)
        {
            var sh = r.Map(shape, "shape", "kind", "size");
            if (sh["kind"] is { } kind) s = s with { Shape = r.Enum<ParticleShape>(kind, "shape kind") };
            if (sh["size"] is { } shapeSize) s = s with { ShapeSize = r.Vec2(shapeSize, "shape size") };
        }
        if (m["space"] is { } space) s = s with { Space = r.Enum<SimulationSpace>(space, "space") };
        if (m["max"] is { } max)
        {
            int count = r.Int(max, "max");
            if (count < 1 || count > ContentLimits.ParticlesPerSystem) throw r.Error(max, $"max must be from 1 to {ContentLimits.ParticlesPerSystem}");
            s = s with { MaxParticles = count };
        }
        if (m["playOnAwake"] is { } awake) s = s with { PlayOnAwake = r.Bool(awake, "playOnAwake") };
        if (m["hits"] is { } hits) s = s with { ReportHits = r.Bool(hits, "hits") };
        // A layer is an index into the project's list, so the fallback has to come from the
        // project too and is set explicitly when the key is missing.
        if (m["layer"] is { } layer) s = s with { SortingLayer = scene.Layer(layer, r) };
        else s = s with { SortingLayer = scene.DefaultLayer };
        if (m["order"] is { } order) s = s with { SortingOrder = r.Int(order, "order") };
        // Waits until the keys are read, because loop and duration may each come from the file or
        // from the defaults.
        if (s.Looping && s.Duration <= 0) throw r.Error(node, "a looping particle system needs a duration above 0 (or loop: false)");
        // A duration of 0.005 passes the check above and is refused here unless loop is false. The
        // error points at the duration key, so a looping default must itself be no shorter than
        // ShortestLoop, or there would be no node to name.
        if (s.Looping && s.Duration < ContentLimits.ShortestLoop)
            throw r.Error(m["duration"]!, $"a looping particle system's duration must be at least {ContentLimits.ShortestLoop} s");
        return s;
    }

    private static float NonNegative(Reader r, YNode node, string what)
    {
        float v = r.Float(node, what);
        // Zero is accepted; NaN and infinity have already been refused by Float.
        return v >= 0 ? v : throw r.Error(node, $"{what} must not be negative");
    }

    /// <summary>One number for both ends, or [a, b].</summary>
    private static (float, float) Range(Reader r, YNode node, string what)
    {
        // A single 5 becomes (5, 5), which makes both ends equal.
        if (node is YScalar) { float v = r.Float(node, what); return (v, v); }
        var v2 = r.Vec2(node, what);
        return (v2.X, v2.Y);
    }

    private static ParticleBurst Burst(Reader r, YNode node)
    {
        var pair = r.List(node, "a burst");
        if (pair.Items.Count != 2) throw r.Error(node, "a burst is [time, count]");
        // The count comes second: [0.5, 20] emits 20 particles at 0.5. A count of 0 is allowed.
        int count = r.Int(pair.Items[1], "burst count");
        if (count < 0 || count > ContentLimits.ParticlesPerSystem) throw r.Error(node, $"a burst count must be from 0 to {ContentLimits.ParticlesPerSystem}");
        return new ParticleBurst(NonNegative(r, pair.Items[0], "burst time"), count);
    }
}
