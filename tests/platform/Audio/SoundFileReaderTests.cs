/*
 * Checks how sound files are read: which mistakes are refused and with what message, how effects
 * and music are told apart, how a bank is loaded from a folder, and how note names become
 * frequencies. Most cases pass JSON text straight to SoundFileReader. The bank test writes real
 * files to a temporary folder, because finding and naming files is what it checks.
 */
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Tests.Audio;

public sealed class SoundFileReaderTests
{
    /// <summary>
    /// Kick has a pitch of its own and bass has none, so the step 'x' is valid for the first and an
    /// error for the second. The text is a fragment without outer braces, to be placed inside a
    /// larger object.
    /// </summary>
    private const string Drums = """
        "instruments": {
          "kick": { "layers": [ { "waveform": "sine", "pitch": 150, "pitchSlide": -150, "decay": 0.15 } ] },
          "bass": { "layers": [ { "waveform": "square", "decay": 0.1 } ] }
        }
        """;

    /// <summary>
    /// Pairs a broken file with the message it must give. Some numbers need working out. The 11.21
    /// s sound is as long as its longest layer: 4 s of delay and 7 s of sustain, plus 0.21 s from
    /// fields left unset. The 141 s loop has 47 steps of 3 s, as one step per beat at tempo 20 is
    /// 60 / 20. Steps are counted from 1 and bar lines are skipped, so in "C2 | . - C2" the '-' is
    /// step 3.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "{ \"layers\": [ { \"waveform\": \"sine\" } ], \"volum\": 1 }", "$.volum: unknown field of a sound (music has \"tracks\"); valid fields: volume, pitchVariation, voices, layers" },
        { "{ \"layers\": [] }", "$.layers: needs at least one layer" },
        { "{ \"volume\": 1 }", "$.layers: missing" },
        { "{ \"layers\": [ { \"waveform\": \"sin\" } ] }", "$.layers[0].waveform: expected one of sine, square, triangle, saw, noise, found a string \"sin\"" },
        { "{ \"layers\": [ { \"pitch\": \"high\" } ] }", "$.layers[0].pitch: expected a number, found a string \"high\"" },
        { "{ \"layers\": [ { \"pitch\": 0 } ] }", "$.layers[0].pitch: 0 is not between 1 and 24000" },
        { "{ \"layers\": [ { \"decay\": -0.1 } ] }", "$.layers[0].decay: -0.1 is not between 0 and 10" },
        { "{ \"layers\": [ { \"filter\": \"bandPass\" } ] }", "$.layers[0].filter: expected one of none, lowPass, highPass, found a string \"bandPass\"" },
        { "{ \"layers\": [ { \"sustain\": 6 }, { \"delay\": 4, \"sustain\": 7 } ] }", "$.layers: the sound lasts 11.21 s; a sound may last at most 10 s" },
        { "{ \"voices\": 2.5, \"layers\": [ {} ] }", "$.voices: expected an integer, found a number 2.5" },
        { "{ \"voices\": 0, \"layers\": [ {} ] }", "$.voices: 0 is not between 1 and 32" },
        { "[ 1 ]", "$: expected an object, found an array of 1" },
        { "{ \"layers\": [ {} ", "$: broken JSON at line 1" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "kik", "notes": "x" } ] }""", "$.tracks[0].instrument: there is no instrument 'kik'; instruments: kick, bass" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "bass", "notes": "C2 . x" } ] }""", "$.tracks[0].notes: step 3: 'x' plays the instrument's own pitch, but layer 0 of 'bass' has no pitch; write a note such as C3" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "bass", "notes": "C2 | . - C2" } ] }""", "$.tracks[0].notes: step 3: '-' holds a note, but no note is sounding" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "bass", "notes": "C2 H2" } ] }""", "$.tracks[0].notes: step 2: 'H2' is not a note (such as C4, F#2, Bb3), x, '.' or '-'" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "bass", "notes": " | " } ] }""", "$.tracks[0].notes: a track needs at least one step" },
        { $$"""{ {{Drums}}, "tracks": [] }""", "$.tracks: music needs at least one track" },
        { $$"""{ {{Drums}}, "tempo": 10, "tracks": [ { "instrument": "kick", "notes": "x" } ] }""", "$.tempo: 10 is not between 20 and 400" },
        { $$"""{ {{Drums}}, "tracks": [ { "instrument": "kick", "notes": "x", "pitch": 3 } ] }""", "$.tracks[0].pitch: unknown field of a track; valid fields: instrument, notes, volume" },
        { """{ "instruments": { "a": { "layers": [ {} ] } }, "tempo": 20, "stepsPerBeat": 1, "tracks": [ { "instrument": "a", "notes": "C4 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - -" } ] }""", "$.tracks: the loop lasts 141 s; a loop may last at most 120 s" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_wrong_is_one_line_naming_the_file_the_json_path_and_the_problem(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SoundFileReader.Read("assets/sounds/thing.json", "thing", json));

        // A prefix is compared because the broken JSON case names just the start of its message
        // and leaves the rest open.
        Assert.StartsWith($"assets/sounds/thing.json: {expected}", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_sound_and_a_music_loop_are_told_apart_by_their_tracks()
    {
        var sound = SoundFixtures.Clip("tone", SoundFixtures.Tone);
        var music = SoundFixtures.Clip("loop", SoundFixtures.Loop);

        // The tone lasts 0.001 + 0.1 + 0.1 = 0.201 s, rounded to hide float error. The loop has 4
        // steps at 2 per beat and tempo 120, which is 4 * 0.25 = 1 s.
        Assert.Equal((AudioGroup.Effects, false, 2, 0.201f), (sound.Group, sound.Loops, sound.VoiceLimit, MathF.Round(sound.Length, 3)));
        Assert.Equal((AudioGroup.Music, true, 1f), (music.Group, music.Loops, music.Length));
    }

    [Fact]
    public void The_bank_reads_every_file_of_its_folder_by_name_and_names_the_file_that_is_wrong()
    {
        // A fresh GUID keeps runs at the same time out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "knife-orbit-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets", "sounds"));
            var content = new ContentFolder(root);
            // An empty folder is a valid bank with no clips, not an error.
            Assert.Empty(SoundBank.Load(content).Clips);

            File.WriteAllText(Path.Combine(root, "assets", "sounds", "tone.json"), SoundFixtures.Tone);
            File.WriteAllText(Path.Combine(root, "assets", "sounds", "music-a.json"), SoundFixtures.Loop);
            var bank = SoundBank.Load(content);
            // Names come from the file names without their extension. They are sorted here so that
            // the test does not depend on the order in which the files are read.
            Assert.Equal(["music-a", "tone"], bank.Clips.Select(c => c.Name).Order(StringComparer.Ordinal));

            // One bad file makes the whole load fail, even though the other two are still good.
            // The message gives the path relative to the content root, with forward slashes.
            File.WriteAllText(Path.Combine(root, "assets", "sounds", "zap.json"), "{ \"layers\": [ { \"duty\": 1 } ] }");
            var e = Assert.Throws<ContentException>(() => SoundBank.Load(content));
            Assert.Equal("assets/sounds/zap.json: $.layers[0].duty: 1 is not between 0.01 and 0.99", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12). C4 lies 9 below A4, so 440 * 2^(-9/12) = 261.63. The
    /// octave number belongs to the letter before the accidental applies: Cb4 is one semitone under
    /// C4, at 246.94. Letters may be lower case, and the octave is a single digit, so A10 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("a4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("A#3", 233.08f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("Cb4", 246.94f)]
    [InlineData("C0", 16.35f)]
    [InlineData("B9", 15804.27f)]
    [InlineData("H4", null)]
    [InlineData("A", null)]
    [InlineData("A10", null)]
    [InlineData("Ax4", null)]
    [InlineData("A#", null)]
    public void Note_names_are_equal_tempered_from_A4_at_440(string token, float? hertz)
    {
        var f = SoundFileReader.NoteFrequency(token);

        if (hertz is { } expected)
        {
            Assert.NotNull(f);
            // The tolerance is 0.01 percent of the expected value, about 0.044 Hz at A4, so low
            // and high notes are held to the same relative accuracy.
            Assert.Equal(expected, f.Value, 0.01f * expected / 100f);
        }
        else
        {
            // A token that is not a note gives null instead of an exception.
            Assert.Null(f);
        }
    }
}
