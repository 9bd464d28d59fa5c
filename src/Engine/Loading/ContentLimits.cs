namespace Velmo.Engine.Loading;

/// <summary>
/// The most any content file may ask for. Real content stays far below each; a file beyond one is refused at its
/// line instead of hanging the game or eating its memory.
/// </summary>
public static class ContentLimits
{
    /// <summary>Objects one repeat block makes, and entries one repeated field list holds.</summary>
    public const int RepeatCount = 10_000;

    /// <summary>Objects in one scene, repeats and templates expanded.</summary>
    public const int ObjectsPerScene = 20_000;

    /// <summary>YAML values one scene may expand to through repeats and templates, and one file through aliases.</summary>
    public const int NodesPerScene = 2_000_000;

    /// <summary>Levels of YAML nesting in a file.</summary>
    public const int YamlDepth = 100;

    /// <summary>Levels of objects under objects.</summary>
    public const int ObjectDepth = 32;

    /// <summary>Particles a second one system emits steadily.</summary>
    public const float ParticleRate = 2_000;

    /// <summary>Particles one system keeps alive, and one burst emits.</summary>
    public const int ParticlesPerSystem = 10_000;

    /// <summary>Bursts of one system's cycle.</summary>
    public const int BurstsPerSystem = 100;

    /// <summary>Particles all the systems of one scene may keep alive together.</summary>
    public const int ParticlesPerScene = 200_000;

    /// <summary>Shortest cycle of a looping particle system, in seconds.</summary>
    public const float ShortestLoop = 0.01f;

    /// <summary>Seconds of one synthesised sound (tunes included).</summary>
    public const float SoundSeconds = 180;

    /// <summary>
    /// What one sound costs to make: each voice of a tune is synthesised over the tune's whole length, so a sound costs
    /// its seconds times its voices (a plain tone has one).
    /// </summary>
    public const float SoundVoiceSeconds = 2_000;

    /// <summary>Seconds of all the sounds together, each counted once, and what all of them cost to make together.</summary>
    public const float SoundsSeconds = 1_200, SoundsVoiceSeconds = 6_000;

    /// <summary>Elements of one art file, each reference to an element (<c>&lt;use&gt;</c>, <c>url(#id)</c>) counted as a copy of it.</summary>
    public const int ArtElements = 20_000;

    /// <summary>Levels of elements under elements in one art file, references filled in.</summary>
    public const int ArtDepth = 64;

    /// <summary>Characters of text one scene's repeats and templates may fill in.</summary>
    public const long TextPerScene = 16_000_000;

    /// <summary>Bytes of one scene, template or project file, art file, sound file and font file.</summary>
    public const long SceneFileBytes = 4 << 20, ArtFileBytes = 4 << 20, SoundFileBytes = 1 << 20, FontFileBytes = 16 << 20;
}

/// <summary>A kind of content file as messages name it ("a scene file"), and the most bytes one may have.</summary>
public sealed record FileKind(string What, long MaxBytes)
{
    public static readonly FileKind Scene = new("a scene file", ContentLimits.SceneFileBytes);
    public static readonly FileKind Template = new("a template file", ContentLimits.SceneFileBytes);
    public static readonly FileKind Project = new("the project file", ContentLimits.SceneFileBytes);
    public static readonly FileKind Art = new("an art file", ContentLimits.ArtFileBytes);
    public static readonly FileKind Sound = new("a sound file", ContentLimits.SoundFileBytes);
    public static readonly FileKind Font = new("a font file", ContentLimits.FontFileBytes);
}

/// <summary>What one scene's build has used of the limits that grow with repeats and templates.</summary>
internal sealed class SceneBudget
{
    private int objects;
    private long nodes;
    private long text;
    private long particles;

    public void Object(YNode at, Reader r)
    {
        if (++objects > ContentLimits.ObjectsPerScene)
            throw r.Error(at, $"the scene has more than {ContentLimits.ObjectsPerScene} objects");
    }

    /// <summary>Counts values copied while filling a template or a repeat.</summary>
    public void Copied(YNode at, Reader r)
    {
        if (++nodes > ContentLimits.NodesPerScene)
            throw r.Error(at, $"the scene expands to more than {ContentLimits.NodesPerScene} values through its repeats and templates");
    }

    /// <summary>Counts characters of text filled in by a template or a repeat, before the text is made.</summary>
    public void Text(long characters, YNode at, Reader r)
    {
        text += characters;
        if (text > ContentLimits.TextPerScene)
            throw r.Error(at, $"the scene's repeats and templates fill in more than {ContentLimits.TextPerScene} characters of text");
    }

    public void Particles(int max, YNode at, Reader r)
    {
        particles += max;
        if (particles > ContentLimits.ParticlesPerScene)
            throw r.Error(at, $"the scene's particle systems would keep more than {ContentLimits.ParticlesPerScene} particles alive together (lower their max)");
    }
}
