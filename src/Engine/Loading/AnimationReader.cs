/*
 * Turns a parsed animations section into animator controllers, checking it on the way. Read walks
 * the section's entries, and each one passes down through Controller, Clip and Track, which build
 * the result from the inside out: keys into a track, tracks into a clip, clips into a controller.
 * Nothing is kept between calls; the property table is only looked up. The first broken rule
 * throws an error tied to the node at fault, so a controller is handed out only once its whole
 * body has been read.
 */
namespace Velmo.Engine.Loading;

/// <summary>Reads the <c>animations:</c> section of a scene or template file into animator controllers.</summary>
internal static class AnimationReader
{
    /// <summary>
    /// Matching is ordinal, so "Position.x" is unknown. The keys also supply the list of known
    /// names in Track's error message.
    /// </summary>
    private static readonly Dictionary<string, AnimatedProperty> Properties = new(StringComparer.Ordinal)
    {
        ["position.x"] = AnimatedProperty.PositionX,
        ["position.y"] = AnimatedProperty.PositionY,
        ["position.z"] = AnimatedProperty.PositionZ,
        ["rotation.x"] = AnimatedProperty.RotationX,
        ["rotation.y"] = AnimatedProperty.RotationY,
        ["rotation.z"] = AnimatedProperty.RotationZ,
        ["scale.x"] = AnimatedProperty.ScaleX,
        ["scale.y"] = AnimatedProperty.ScaleY,
        ["scale.z"] = AnimatedProperty.ScaleZ,
        ["color.r"] = AnimatedProperty.ColorR,
        ["color.g"] = AnimatedProperty.ColorG,
        ["color.b"] = AnimatedProperty.ColorB,
        ["color.a"] = AnimatedProperty.ColorA,
        ["sprite"] = AnimatedProperty.Sprite,
    };

    /// <summary>The controllers of one section, each with the place it was written.</summary>
    public static IEnumerable<(AnimatorController Controller, SourceSpot At)> Read(YNode section, ArtCatalog art)
    {
        // Being an iterator, this reads nothing until it is enumerated, and an error in the second
        // controller surfaces only after the first has been handed out.
        foreach (var (key, body) in new Reader("animations").AnyMap(section, "animations").Entries)
            yield return (Controller(key.Value, body, art), key.At);
    }

    private static AnimatorController Controller(string name, YNode body, ArtCatalog art)
    {
        var r = new Reader($"animation \"{name}\"");
        var map = r.Map(body, "an animation controller", "default", "states");
        var statesNode = r.Required(map, "states", "an animation controller");
        var states = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (stateKey, stateBody) in r.AnyMap(statesNode, "states").Entries)
            states[stateKey.Value] = Clip(stateKey.Value, stateBody, r, art);
        if (states.Count == 0) throw r.Error(statesNode, "an animation controller needs at least one state");
        // Without a written default the first key of the dictionary is taken, which is why the
        // check for an empty set of states has to come before.
        string defaultState = map["default"] is { } d ? r.Text(d, "default") : states.Keys.First();
        // Only a written default can fail here, since a fallback comes from the states themselves;
        // that is why the node is known to exist for the error.
        if (!states.ContainsKey(defaultState))
            throw r.Error(map["default"]!, $"default state \"{defaultState}\" is not one of the states{Hint.For(defaultState, states.Keys)}");
        return new AnimatorController(name, defaultState, states);
    }

    private static AnimationClip Clip(string state, YNode body, Reader r, ArtCatalog art)
    {
        var map = r.Map(body, $"state \"{state}\"", "length", "loop", "tracks");
        var tracks = new List<AnimationTrack>();
        if (map["tracks"] is { } tracksNode)
            foreach (var t in r.List(tracksNode, "tracks").Items) tracks.Add(Track(t, r, art));
        // The latest key over all tracks, or 0 when there are none; without DefaultIfEmpty, Max
        // would throw on a state with no tracks.
        float lastKey = tracks.SelectMany(t => t.Keys).Select(k => k.Time).DefaultIfEmpty(0).Max();
        // Tracks ending at 0.5 and 1.2 give a length of 1.2 when none is written. A written 2 is
        // kept, while a written 1 is refused below because the key at 1.2 lies past it.
        float length = map["length"] is { } l ? r.Float(l, "length") : lastKey;
        if (length < 0) throw r.Error(map["length"]!, "length must not be negative");
        if (lastKey > length) throw r.Error(map["length"]!, $"a key at {lastKey} s lies past the state's length of {length} s");
        bool loop = map["loop"] is { } lp && r.Bool(lp, "loop");
        return new AnimationClip(state, length, loop, tracks);
    }

    private static AnimationTrack Track(YNode node, Reader r, ArtCatalog art)
    {
        var map = r.Map(node, "a track", "path", "property", "keys");
        var propNode = r.Required(map, "property", "a track");
        var propName = r.Text(propNode, "property");
        if (!Properties.TryGetValue(propName, out var property))
            throw r.Error(propNode, $"unknown property \"{propName}\" (known: {string.Join(", ", Properties.Keys)})");
        string path = map["path"] is YScalar { IsNull: false } p ? p.Value : "";
        var keysNode = r.List(r.Required(map, "keys", "a track"), "keys");
        if (keysNode.Items.Count == 0) throw r.Error(keysNode, "a track needs at least one key");
        var keys = new List<Keyframe>();
        foreach (var k in keysNode.Items)
        {
            var pair = r.List(k, "a key");
            if (pair.Items.Count != 2) throw r.Error(k, "a key is [time, value]");
            float time = r.Float(pair.Items[0], "key time");
            if (time < 0) throw r.Error(k, "key times must not be negative");
            // Comparing with the previous key is enough to keep the whole list in order. Equal
            // times pass: 0, 0.5, 0.5 is accepted, but 0.4 after 0.5 is not.
            if (keys.Count > 0 && time < keys[^1].Time) throw r.Error(k, $"keys must be in time order ({time} after {keys[^1].Time})");
            // A sprite key's value is an art name, resolved here so that an unknown one fails at
            // loading; its numeric value is just 0. Other properties take a number.
            if (property == AnimatedProperty.Sprite)
            {
                var artName = r.Text(pair.Items[1], "sprite key");
                var sprite = art.Find(artName) ?? throw r.Error(pair.Items[1], $"unknown art \"{artName}\"");
                keys.Add(new Keyframe(time, 0, sprite));
            }
            else keys.Add(new Keyframe(time, r.Float(pair.Items[1], "key value")));
        }
        return new AnimationTrack(path, property, keys);
    }
}
