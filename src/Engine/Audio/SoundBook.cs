/*
 * Turns YAML text into sound recipes and hands them on as clips with lengths or as rendered
 * samples. Control starts in LoadFolder, which sends each file through Parse and merges the
 * results into one book while it bounds their total length and cost, or in Parse alone for a
 * single text. Parse leaves the checking of every key, range and note to a private RecipeReader,
 * which stops at the first problem with an error that carries file and line. A finished book holds
 * only recipes that passed, so the look-ups afterwards can fail on a name but not on a recipe's
 * form. Samples are not stored: each Synthesise call renders them anew through SoundSynth.
 */
using System.Globalization;
using Velmo.Engine.Loading;

namespace Velmo.Engine;

/// <summary>
/// The game's sounds: every recipe of the YAML files in the sounds folder, by name. It gives the engine its clips and
/// the audio output its samples, made the same way on every run.
/// </summary>
/// <remarks>
/// A file maps names to recipes under <c>sounds:</c>. A single tone or noise:
/// <code>
/// sounds:
///   "click (1)": { wave: square, frequency: 1200, length: 0.05, volume: 0.5, envelope: { attack: 0.002, decay: 0.04, sustain: 0, release: 0.005 } }
///   whoosh: { wave: noise, sweep: { from: 400, to: 2500 }, length: 0.3, tremolo: { rate: 6, depth: 0.3 } }
///   engine: { wave: saw, frequency: 90, length: 1, loop: true }
/// </code>
/// A tune: voices of notes ("C5:1" is C in octave 5 for one beat, "-:2" a rest of two beats) at a tempo:
/// <code>
///   bg_music:
///     loop: true
///     tempo: 100
///     volume: 0.3
///     voices:
///       - { wave: triangle, notes: "C5:1 E5:1 G5:2" }
///       - { wave: sine, volume: 0.6, envelope: { attack: 0.02, decay: 0.2, sustain: 0.5, release: 0.1 }, notes: "C3:4" }
/// </code>
/// A looping sound keeps its level (no envelope) and its seam is blended, so it loops without a click.
/// </remarks>
public sealed class SoundBook
{
    /// <summary>
    /// The rate used when a caller gives none. A span for Synthesise must be sized by SampleCount
    /// at the same rate, because SoundSynth.Render throws when the lengths differ.
    /// </summary>
    public const int SampleRate = 44_100;

    /// <summary>
    /// Keyed by recipe name with ordinal comparison, so "Click" and "click" are two sounds. Nothing
    /// in the class changes it once the book is built.
    /// </summary>
    private readonly Dictionary<string, SoundRecipe> recipes;

    /// <summary>
    /// Keeps the dictionary it is given without copying. Both callers build a new one and let go of
    /// it, which is what keeps the book unchanging.
    /// </summary>
    private SoundBook(Dictionary<string, SoundRecipe> recipes) => this.recipes = recipes;

    public IReadOnlyDictionary<string, SoundRecipe> Recipes => recipes;

    /// <summary>A clip per recipe, with its length, for the engine's clip library.</summary>
    public IEnumerable<AudioClip> Clips => recipes.Values.OrderBy(r => r.Name, StringComparer.Ordinal).Select(r => new AudioClip(r.Name, r.Seconds));

    /// <summary>
    /// Adding replaces a clip of the same name already in the library, so a later book wins over an
    /// earlier one.
    /// </summary>
    public void AddClipsTo(ClipLibrary library)
    {
        foreach (var clip in Clips) library.Add(clip);
    }

    /// <summary>Mono samples from -1 to 1 at the given rate.</summary>
    public float[] Synthesise(string name, int sampleRate = SampleRate) => SoundSynth.Render(Recipe(name), sampleRate);

    /// <summary>The samples of <see cref="Synthesise(string, int)"/>, written into <paramref name="into"/>, <see cref="SampleCount"/> long.</summary>
    public void Synthesise(string name, Span<float> into, int sampleRate = SampleRate) => SoundSynth.Render(Recipe(name), sampleRate, into);

    /// <summary>The number of samples the sound has at the given rate.</summary>
    public int SampleCount(string name, int sampleRate = SampleRate) => SoundSynth.Length(Recipe(name), sampleRate);

    /// <summary>
    /// The single look-up behind both Synthesise forms and SampleCount, so an unknown name fails
    /// the same way in each, with the name in the message.
    /// </summary>
    private SoundRecipe Recipe(string name) =>
        recipes.TryGetValue(name, out var recipe) ? recipe : throw new KeyNotFoundException($"no sound named \"{name}\"");

    /// <summary>The samples as 16-bit PCM, written into <paramref name="into"/>, as long as they are.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> into)
    {
        // Scales by 32767 on both sides, so 1 gives 32767 and -1 gives -32767, and -32768 is never
        // produced. The clamp comes first because a value past 1 would not fit a short. A longer
        // target keeps its old content past the samples; a shorter one throws part-way.
        for (int i = 0; i < samples.Length; i++) into[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
    }

    /// <summary>
    /// Every *.yaml file of the folder, named in errors relative to the folder's parent (the content root); a name
    /// defined twice, in one file or two, is an error.
    /// </summary>
    public static SoundBook LoadFolder(string folder)
    {
        // A missing folder is an error, not an empty book, so a wrong path does not pass for a
        // game without sounds.
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"no sounds folder at \"{folder}\"");
        // The path is made absolute first so that a bare relative name such as "sounds" still has
        // a parent to take.
        var root = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        var all = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        // Running totals over every file, not per file. Cost counts each voice: a tune of two
        // voices lasting 2.4 s adds 2.4 to seconds and 4.8 to cost.
        float seconds = 0, cost = 0;
        foreach (var file in ContentFiles.Find(folder, "*.yaml", recurse: true, root))
        {
            var shown = ContentFiles.Shown(file, root);
            var text = ContentFiles.ReadText(file, shown, FileKind.Sound);
            // Each file is parsed into a book of its own, and only its recipes are taken over.
            foreach (var recipe in Parse(text, shown).recipes.Values)
            {
                // Parse has already refused a repeat within one file, so a hit here comes from
                // another file. The error points at the later definition and names the place of
                // the first.
                if (all.TryGetValue(recipe.Name, out var first))
                    throw new ContentFileError(recipe.At.File, recipe.At.Line, $"sound \"{recipe.Name}\"", $"already defined at {first.Source}");
                all[recipe.Name] = recipe;
                // Every sound is made when the window opens, so all of them together are bounded too.
                if ((seconds += recipe.Seconds) > ContentLimits.SoundsSeconds)
                    throw new ContentFileError(recipe.At.File, recipe.At.Line, $"sound \"{recipe.Name}\"", $"the sounds together last more than {ContentLimits.SoundsSeconds} s");
                // As with the length check, the blame falls on the recipe that tips the total
                // over, which depends on the order the files are read in and need not be the
                // costliest one.
                if ((cost += recipe.VoiceSeconds) > ContentLimits.SoundsVoiceSeconds)
                    throw new ContentFileError(recipe.At.File, recipe.At.Line, $"sound \"{recipe.Name}\"", $"the sounds together cost more than {ContentLimits.SoundsVoiceSeconds} voice-seconds to make");
            }
        }
        return new SoundBook(all);
    }

    /// <summary>
    /// Checks each sound by itself; the limits on all sounds together apply only in LoadFolder. The
    /// file name is used for positions in messages, and nothing is read from disk here.
    /// </summary>
    public static SoundBook Parse(string yaml, string fileName)
    {
        var recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        var reader = new RecipeReader();
        var root = reader.Map(YamlTree.Parse(yaml, fileName), "the file");
        // Without entries there is no "sounds" to look up below, so this exit has to come before
        // the indexer.
        if (root.Entries.Count == 0) return new SoundBook(recipes);
        foreach (var (key, _) in root.Entries)
            if (key.Value != "sounds") throw reader.Error(key, $"unknown key \"{key.Value}\" (a sound file holds one key, sounds)");
        // The look-up cannot miss: the root has at least one entry, and the loop above has refused
        // any key but "sounds".
        foreach (var (key, value) in reader.Map(root["sounds"]!, "sounds").Entries)
        {
            if (key.Value.Length == 0) throw reader.Error(key, "a sound needs a name");
            // Never overwrites an entry, since Map has already refused duplicate names.
            recipes[key.Value] = reader.Recipe(key.Value, value);
        }
        return new SoundBook(recipes);
    }

    /// <summary>Reads recipes from the content's YAML tree, naming file, line and sound in every complaint.</summary>
    private sealed class RecipeReader
    {
        /// <summary>
        /// The recipe being read, or empty between recipes. Error reads it, so the reading methods
        /// need not pass the name along.
        /// </summary>
        private string sound = "";

        /// <summary>
        /// Builds the error and leaves the throw to the caller, which lets it stand in throw
        /// expressions and switch arms.
        /// </summary>
        public ContentFileError Error(YNode node, string message) =>
            new(node.At.File, node.At.Line, sound.Length > 0 ? $"sound \"{sound}\"" : null, message);

        /// <summary>
        /// Every mapping passes through here, directly or by way of Keys, so the duplicate check
        /// covers the root, the sounds, each recipe and its nested maps.
        /// </summary>
        public YMap Map(YNode node, string what)
        {
            if (node is not YMap map) throw Error(node, $"{what} must be a mapping of keys to values");
            if (map.FirstDuplicate() is { } dup) throw Error(dup, $"duplicate key \"{dup.Value}\" in {what}");
            return map;
        }

        public string Text(YNode node) =>
            node is YScalar { IsNull: false } v ? v.Value : throw Error(node, "expected a single value here");

        private float Number(YNode node, string key, float min, float max)
        {
            // Parsing uses the invariant culture, so "0.5" reads the same on a machine that writes
            // decimals with a comma. The finite test is needed because "NaN" and "Infinity" parse
            // as floats, and NaN would slip through both range comparisons below. Both ends of the
            // range are allowed.
            var text = Text(node);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Error(node, $"{key} must be a number, not \"{text}\"");
            if (v < min || v > max) throw Error(node, $"{key} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {text}");
            return v;
        }

        private bool Bool(YNode node, string key) => Text(node) switch
        {
            "true" => true,
            "false" => false,
            var t => throw Error(node, $"{key} must be true or false, not \"{t}\""),
        };

        private Waveform Wave(YNode node) => Text(node) switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            var t => throw Error(node, $"wave must be sine, square, triangle, saw or noise, not \"{t}\""),
        };

        /// <summary>
        /// Returns the entries by key for TryGetValue, after refusing any key not in the allowed
        /// list. A misspelt key therefore stops the load and does not quietly leave a default in
        /// place. Which keys are required is for the caller to check.
        /// </summary>
        private Dictionary<string, YNode> Keys(YNode node, string what, params string[] allowed)
        {
            var keys = new Dictionary<string, YNode>(StringComparer.Ordinal);
            foreach (var (k, v) in Map(node, what).Entries)
            {
                var key = k.Value;
                if (!allowed.Contains(key)) throw Error(k, $"unknown key \"{key}\" in {what} (known: {string.Join(", ", allowed)})");
                keys[key] = v;
            }
            return keys;
        }

        /// <summary>
        /// Parts left out come from the given defaults, which differ by caller: Default for a tone,
        /// Note for a tune's voice. With { attack: 0.1 } a tone gets decay 0, sustain 1 and release
        /// 0.01.
        /// </summary>
        private Envelope Envelope(YNode node, Envelope defaults)
        {
            var k = Keys(node, "envelope", "attack", "decay", "sustain", "release");
            return new Envelope(
                k.TryGetValue("attack", out var a) ? Number(a, "attack", 0, 10) : defaults.Attack,
                k.TryGetValue("decay", out var d) ? Number(d, "decay", 0, 10) : defaults.Decay,
                k.TryGetValue("sustain", out var s) ? Number(s, "sustain", 0, 1) : defaults.Sustain,
                k.TryGetValue("release", out var r) ? Number(r, "release", 0, 10) : defaults.Release);
        }

        public SoundRecipe Recipe(string name, YNode node)
        {
            // Set before anything is read, so that even an unknown key is reported under this
            // sound's name.
            sound = name;
            try
            {
                var k = Keys(node, "a sound", "wave", "frequency", "sweep", "length", "volume", "envelope", "tremolo", "loop", "tempo", "voices");
                bool loop = k.TryGetValue("loop", out var loopNode) && Bool(loopNode, "loop");
                float volume = k.TryGetValue("volume", out var vol) ? Number(vol, "volume", 0, 1) : 0.5f;
                var recipe = new SoundRecipe { Name = name, At = node.At, Volume = volume, Loop = loop };
                // The presence of "voices" alone decides between tune and tone, whatever its
                // value. The base recipe carries the name, place, volume and loop flag; the chosen
                // method adds the rest through a with-copy.
                return k.TryGetValue("voices", out var voices) ? Tune(recipe, k, voices) : Tone(recipe, node, k);
            }
            finally
            {
                // Cleared on failure too, so that a later error about a key between recipes is not
                // pinned on this sound.
                sound = "";
            }
        }

        private SoundRecipe Tone(SoundRecipe recipe, YNode node, Dictionary<string, YNode> k)
        {
            // Keys allows the keys of both kinds of sound, so each kind must turn away those of
            // the other by itself.
            if (k.TryGetValue("tempo", out var tempo)) throw Error(tempo, "tempo belongs to a tune (a sound with voices)");
            if (!k.TryGetValue("wave", out var waveNode)) throw Error(node, "needs a wave (sine, square, triangle, saw or noise)");
            if (!k.TryGetValue("length", out var lengthNode)) throw Error(node, "needs a length in seconds");
            var wave = Wave(waveNode);
            float length = Number(lengthNode, "length", 0.005f, 60);
            // A steady tone is stored as a sweep whose ends are equal. The synthesiser tests for
            // that equality, so both must be set to the same value.
            float from, to;
            if (k.TryGetValue("sweep", out var sweep))
            {
                if (k.TryGetValue("frequency", out var both)) throw Error(both, "give a frequency or a sweep, not both");
                var s = Keys(sweep, "sweep", "from", "to");
                if (!s.TryGetValue("from", out var f) || !s.TryGetValue("to", out var t)) throw Error(sweep, "a sweep needs from and to (Hz)");
                from = Number(f, "from", 20, 16000);
                to = Number(t, "to", 20, 16000);
            }
            else if (k.TryGetValue("frequency", out var freq)) from = to = Number(freq, "frequency", 20, 16000);
            else if (wave == Waveform.Noise) from = to = SoundSynth.NoiseCeiling;
            else throw Error(node, "needs a frequency (Hz) or a sweep");

            // Written as Engine.Envelope because the plain name means this class's Envelope method
            // here.
            var envelope = recipe.Loop ? Engine.Envelope.Flat : Engine.Envelope.Default;
            if (k.TryGetValue("envelope", out var env))
            {
                if (recipe.Loop) throw Error(env, "a looping sound keeps its level and takes no envelope (its seam is blended)");
                envelope = Envelope(env, Engine.Envelope.Default);
                // Parts filled in from the defaults count too. Attack 0.002, decay 0.04 and
                // release 0.005 make 0.047 and fit a length of 0.05. The small allowance lets an
                // envelope that exactly fills the sound pass despite float rounding.
                if (envelope.Attack + envelope.Decay + envelope.Release > length + 1e-6f)
                    throw Error(env, $"the envelope (attack + decay + release) is longer than the sound's length {length.ToString(CultureInfo.InvariantCulture)} s");
            }
            Tremolo? tremolo = null;
            if (k.TryGetValue("tremolo", out var trem))
            {
                var t = Keys(trem, "tremolo", "rate", "depth");
                if (!t.TryGetValue("rate", out var rate) || !t.TryGetValue("depth", out var depth)) throw Error(trem, "a tremolo needs rate (Hz) and depth (0 to 1)");
                tremolo = new Tremolo(Number(rate, "rate", 0.1f, 50), Number(depth, "depth", 0, 1));
            }
            // Voices stays empty, which is what makes the recipe a tone for IsTune.
            return recipe with { Wave = wave, FrequencyFrom = from, FrequencyTo = to, Length = length, Envelope = envelope, Tremolo = tremolo };
        }

        private SoundRecipe Tune(SoundRecipe recipe, Dictionary<string, YNode> k, YNode voicesNode)
        {
            // These would otherwise be ignored without a word, since a tune takes them from its
            // voices or does not use them.
            foreach (var key in new[] { "wave", "frequency", "sweep", "length", "envelope", "tremolo" })
                if (k.TryGetValue(key, out var bad)) throw Error(bad, $"{key} belongs to each voice of a tune, or to a sound without voices");
            float tempo = k.TryGetValue("tempo", out var t) ? Number(t, "tempo", 20, 300) : 100;
            // At least one voice is required because an empty list would make the recipe count as
            // a tone.
            if (voicesNode is not YList { Items.Count: > 0 } seq) throw Error(voicesNode, "voices must be a list of one or more voices");
            var voices = new List<Voice>();
            foreach (var v in seq.Items)
            {
                var vk = Keys(v, "a voice", "wave", "volume", "envelope", "notes");
                if (!vk.TryGetValue("notes", out var notes)) throw Error(v, "a voice needs notes, like \"C5:1 E5:1 -:2\"");
                // Voice volumes multiply with the recipe's own volume, so a voice defaults to 1
                // while a sound defaults to 0.5.
                voices.Add(new Voice(
                    vk.TryGetValue("wave", out var w) ? Wave(w) : Waveform.Sine,
                    vk.TryGetValue("volume", out var vol) ? Number(vol, "volume", 0, 1) : 1,
                    vk.TryGetValue("envelope", out var env) ? Envelope(env, Engine.Envelope.Note) : Engine.Envelope.Note,
                    Notes(notes)));
            }
            // The loop lasts as long as its longest voice, so a shorter voice would fall silent
            // before each repeat. "C5:1 E5:1 G5:2" and "C3:4" both sum to 4 and pass. The sums are
            // compared exactly, and rests count.
            if (recipe.Loop && voices.Select(v => v.Beats).Distinct().Count() > 1)
                throw Error(voicesNode, $"the voices of a looping tune must last the same number of beats (they have {string.Join(", ", voices.Select(v => v.Beats.ToString(CultureInfo.InvariantCulture)))})");
            // Built before the limits are checked because Seconds and VoiceSeconds are worked out
            // from its tempo and voices. Four beats at tempo 100 last 4 * 60 / 100 = 2.4 s.
            var tune = recipe with { Tempo = tempo, Voices = voices };
            if (tune.Seconds > ContentLimits.SoundSeconds)
                throw Error(voicesNode, $"the tune lasts {Shown(tune.Seconds)} s; a sound lasts at most {Shown(ContentLimits.SoundSeconds)} s");
            if (tune.VoiceSeconds > ContentLimits.SoundVoiceSeconds)
                throw Error(voicesNode, $"{voices.Count} voices of {Shown(tune.Seconds)} s are {Shown(tune.VoiceSeconds)} voice-seconds to make; a sound may cost at most {Shown(ContentLimits.SoundVoiceSeconds)}");
            return tune;
        }

        /// <summary>
        /// For messages only: at most one decimal, so 2.44 shows as "2.4" and 60 as "60".
        /// </summary>
        private static string Shown(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        private List<Note> Notes(YNode node)
        {
            var notes = new List<Note>();
            foreach (var token in Text(node).Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                // A colon index of -1 means none and 0 means no pitch before it. Writing !(beats >
                // 0) also refuses NaN, which a plain beats <= 0 would let through, and the upper
                // bound of 64 stops infinity.
                if (colon <= 0 || !float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || !(beats > 0) || beats > 64)
                    throw Error(node, $"note \"{token}\" must be a pitch and a number of beats, like \"C5:1\", \"F#4:0.5\" or a rest \"-:2\"");
                var pitch = token[..colon];
                // A rest is a note with a null frequency: it sounds nothing but still moves the
                // voice on by its beats.
                notes.Add(new Note(pitch == "-" ? null : Pitch(node, pitch, token), beats));
            }
            // Reached when the text holds nothing but whitespace. A voice made only of rests is
            // accepted.
            if (notes.Count == 0) throw Error(node, "a voice needs at least one note");
            return notes;
        }

        private float Pitch(YNode node, string pitch, string token)
        {
            // The index in the string is the semitone above C, with gaps where the sharps lie: C
            // 0, D 2, E 4, F 5, G 7, A 9, B 11. A gap cannot be matched, as tokens were split on
            // spaces. Lower-case letters give -1, which is refused below.
            int letter = "C D EF G A B".IndexOf(pitch[0]), semitone = letter, i = 1;
            if (i < pitch.Length && pitch[i] == '#') { semitone++; i++; }
            else if (i < pitch.Length && pitch[i] == 'b') { semitone--; i++; }
            // The letter is tested through its own variable because an accidental has already
            // shifted semitone. NumberStyles.None allows digits only, so signs and an empty octave
            // fail, leaving 0 to 8.
            if (letter < 0 || !int.TryParse(pitch[i..], NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8)
                throw Error(node, $"note \"{token}\": \"{pitch}\" is not a pitch like C5, F#4 or Bb3");
            // Numbers semitones so that A4 is 5 * 12 + 9 = 69, the 440 Hz reference below, with
            // each 12 steps doubling the frequency. C5 is 72, about 523.25 Hz. Accidentals may
            // cross an octave: Cb5 gives 71, the same as B4.
            int midi = (octave + 1) * 12 + semitone;
            return 440f * MathF.Pow(2, (midi - 69) / 12f);
        }
    }
}
