using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Desktop.Tests;

public class SoundBookTests
{
    private static readonly SoundBook Game = SoundBook.LoadFolder(Path.Combine(Fixtures.GameContent, "sounds"));

    public static TheoryData<string> GameSounds => new(Game.Recipes.Keys);

    [Fact]
    public void The_games_sounds_are_all_there_with_their_lengths()
    {
        foreach (var name in new[] { "click", "pop", "sparkle", "whoosh", "jingle" }.Concat(Tunes)) Assert.Contains(name, Game.Recipes.Keys);
        var clips = new ClipLibrary();
        Game.AddClipsTo(clips);
        Assert.Equal(0.06f, clips.Find("click")!.Length, 4);
        // Home: 28 bars of four beats at 96 beats a minute.
        Assert.Equal(70f, clips.Find("tune_home")!.Length, 3);
    }

    /// <summary>The places' tunes: each loops, and plays more than a minute before it comes round again.</summary>
    private static readonly string[] Tunes = ["tune_home", "tune_boutique", "tune_field", "tune_factory", "tune_finale"];

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_game_sound_is_audible_within_range_and_the_same_each_time(string name)
    {
        var a = Game.Synthesise(name);
        Assert.Equal(a, Game.Synthesise(name));
        Assert.Equal((int)MathF.Round(Game.Recipes[name].Seconds * SoundBook.SampleRate), a.Length);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Rms(a) > 0.01f, $"{name} is nearly silent");
        // Nothing is louder than the click, at its peak or on average.
        var click = Game.Synthesise("click");
        Assert.True(Peak(a) <= Peak(click) + 1e-6f && Rms(a) <= Rms(click) + 1e-6f, $"{name} is louder than the click");
        if (!Game.Recipes[name].Loop)
        {
            Assert.True(MathF.Abs(a[0]) < 0.02f && MathF.Abs(a[^1]) < 0.02f, $"{name} starts or ends with a click");
        }
    }

    public static TheoryData<string> Loops => new()
    {
        "engine: { wave: saw, frequency: 93, length: 1, loop: true }",
        "hum: { wave: sine, frequency: 440.7, length: 0.5, loop: true, tremolo: { rate: 3.3, depth: 0.5 } }",
        "shower: { wave: noise, frequency: 3000, length: 2, loop: true }",
        "siren: { wave: square, sweep: { from: 300, to: 900 }, length: 1.5, loop: true }",
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_as_smoothly_as_it_runs(string yaml)
    {
        var book = SoundBook.Parse($"sounds:\n  {yaml}\n", "loops.yaml");
        var s = book.Synthesise(book.Recipes.Keys.Single());
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"seam jump {seam} over the largest step inside {largestStep}");
        Assert.True(MathF.Abs(s[0]) > 0 || MathF.Abs(s[^1]) > 0, "a loop should not be made silent at its seam");
    }

    [Fact]
    public void Every_waveform_sounds_in_a_tune_voice_noise_included()
    {
        foreach (var wave in new[] { "sine", "square", "triangle", "saw", "noise" })
        {
            var book = SoundBook.Parse($"sounds:\n  knock: {{ tempo: 120, voices: [ {{ wave: {wave}, notes: \"C5:0.5 -:0.5\" }} ] }}\n", "w.yaml");
            Assert.True(Rms(book.Synthesise("knock")) > 0.01f, $"a {wave} voice is silent");
        }
    }

    [Fact]
    public void Each_places_tune_lasts_a_minute_and_loops_without_a_seam()
    {
        foreach (var name in Tunes)
        {
            Assert.True(Game.Recipes[name].Loop && Game.Recipes[name].Seconds >= 60, $"{name} repeats within a minute");
            // Made at the rate the window plays it at; the lowest rate is the hardest on the seam.
            var s = Game.Synthesise(name, SoundBook.SampleRate / 2);
            Assert.True(MathF.Abs(s[0] - s[^1]) < 0.01f, $"{name} clicks at its seam");
        }
    }

    [Fact]
    public void Names_with_spaces_and_parentheses_and_notes_with_sharps_and_flats_parse()
    {
        var book = SoundBook.Parse("""
            sounds:
              "click (1)": { wave: square, frequency: 1000, length: 0.05 }
              tune:
                tempo: 120
                voices:
                  - { notes: "A4:1 A#4:0.5 Bb4:0.5 -:1 C0:1 B8:1" }
            """, "names.yaml");
        Assert.Equal(["click (1)", "tune"], book.Clips.Select(c => c.Name));
        var notes = book.Recipes["tune"].Voices[0].Notes;
        Assert.Equal(440f, notes[0].Frequency!.Value, 2);
        Assert.Equal(notes[1].Frequency, notes[2].Frequency);
        Assert.Null(notes[3].Frequency);
        Assert.Equal(2.5f, book.Recipes["tune"].Seconds, 4);
    }

    [Theory]
    [InlineData("sounds:\n  a: { wave: sine, length: 1 }\n", "f.yaml:2: sound \"a\": needs a frequency (Hz) or a sweep")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 5, length: 1 }\n", "f.yaml:2: sound \"a\": frequency must be from 20 to 16000, not 5")]
    [InlineData("sounds:\n  a: { wave: flute, frequency: 440, length: 1 }\n", "f.yaml:2: sound \"a\": wave must be sine, square, triangle, saw or noise, not \"flute\"")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 440 }\n", "f.yaml:2: sound \"a\": needs a length in seconds")]
    [InlineData("sounds:\n  a:\n    wave: sine\n    frequency: 440\n    length: 1\n    pitch: 3\n", "f.yaml:6: sound \"a\": unknown key \"pitch\" in a sound (known: wave, frequency, sweep, length, volume, envelope, tremolo, loop, tempo, voices)")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 440, length: 0.1, envelope: { attack: 0.1, release: 0.1 } }\n", "f.yaml:2: sound \"a\": the envelope (attack + decay + release) is longer than the sound's length 0.1 s")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 440, length: 1, loop: true, envelope: { attack: 0.1 } }\n", "f.yaml:2: sound \"a\": a looping sound keeps its level and takes no envelope (its seam is blended)")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 440, sweep: { from: 1, to: 2 }, length: 1 }\n", "f.yaml:2: sound \"a\": give a frequency or a sweep, not both")]
    [InlineData("sounds:\n  a: { voices: [ { notes: \"H4:1\" } ] }\n", "f.yaml:2: sound \"a\": note \"H4:1\": \"H4\" is not a pitch like C5, F#4 or Bb3")]
    [InlineData("sounds:\n  a: { voices: [ { notes: \"C4\" } ] }\n", "f.yaml:2: sound \"a\": note \"C4\" must be a pitch and a number of beats, like \"C5:1\", \"F#4:0.5\" or a rest \"-:2\"")]
    [InlineData("sounds:\n  a: { loop: true, voices: [ { notes: \"C4:1\" }, { notes: \"C3:2\" } ] }\n", "f.yaml:2: sound \"a\": the voices of a looping tune must last the same number of beats (they have 1, 2)")]
    [InlineData("sounds:\n  a: { wave: sine, voices: [ { notes: \"C4:1\" } ] }\n", "f.yaml:2: sound \"a\": wave belongs to each voice of a tune, or to a sound without voices")]
    [InlineData("sounds:\n  a: { wave: sine, frequency: 440, length: 1 }\n  a: { wave: sine, frequency: 440, length: 1 }\n", "f.yaml:3: duplicate key \"a\" in sounds")]
    [InlineData("sound:\n  a: {}\n", "f.yaml:1: unknown key \"sound\" (a sound file holds one key, sounds)")]
    [InlineData("sounds:\n  a: { wave: sine\n", "f.yaml:3:")]
    [InlineData("sounds:\n  a: [b\n  c: d\n", "f.yaml:3: not valid YAML")]
    [InlineData("sounds:\n  a:\n    tempo: 20\n    voices:\n      - { notes: \"C4:64 C4:64\" }\n", "f.yaml:5: sound \"a\": the tune lasts 384 s; a sound lasts at most 180 s")]
    [InlineData("sounds:\n  a:\n    tempo: 20\n    voices: [ { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" },\n      { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" }, { notes: \"C4:60\" } ]\n",
        "f.yaml:4: sound \"a\": 12 voices of 180 s are 2160 voice-seconds to make; a sound may cost at most 2000")]
    public void A_bad_recipe_names_file_line_and_sound(string yaml, string message)
    {
        var e = Assert.Throws<ContentFileError>(() => SoundBook.Parse(yaml, "f.yaml"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void All_the_sounds_together_are_bounded_at_the_sound_that_goes_over()
    {
        var folder = Directory.CreateTempSubdirectory("velmo-sounds").FullName;
        // Seven tunes of 180 s: 1260 s to make when the window opens.
        File.WriteAllText(Path.Combine(folder, "a.yaml"), "sounds:\n" + string.Concat(Enumerable.Range(1, 7).Select(k => $"  t{k}: {{ tempo: 20, voices: [ {{ notes: \"C4:60\" }} ] }}\n")));
        var e = Assert.Throws<ContentFileError>(() => SoundBook.LoadFolder(folder));
        Assert.Equal($"{Path.GetFileName(folder)}/a.yaml:8: sound \"t7\": the sounds together last more than 1200 s", e.Message);
    }

    [Fact]
    public void A_name_in_two_files_is_refused_with_both_places()
    {
        var folder = Directory.CreateTempSubdirectory("velmo-sounds").FullName;
        File.WriteAllText(Path.Combine(folder, "a.yaml"), "sounds:\n  pop: { wave: sine, frequency: 440, length: 0.1 }\n");
        File.WriteAllText(Path.Combine(folder, "b.yaml"), "sounds:\n\n  pop: { wave: sine, frequency: 440, length: 0.1 }\n");
        var e = Assert.Throws<ContentFileError>(() => SoundBook.LoadFolder(folder));
        var shown = Path.GetFileName(folder);
        Assert.Equal($"{shown}/b.yaml:3: sound \"pop\": already defined at {shown}/a.yaml:2", e.Message);
    }

    [Fact]
    public void Pcm_is_sixteen_bit_and_clamped()
    {
        var pcm = new short[5];
        SoundBook.ToPcm16([0f, 1f, -1f, 7f, -0.5f], pcm);
        Assert.Equal([0, short.MaxValue, -short.MaxValue, short.MaxValue, -16384], pcm.Select(v => (int)v));
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    private static float Peak(float[] s) => s.Max(MathF.Abs);
}
