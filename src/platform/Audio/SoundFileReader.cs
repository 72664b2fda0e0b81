/*
 * Turns the JSON text of one bank file into a SoundClip, checking all of it up front and leaving
 * the costly rendering for later. Read parses the text and goes to ReadMusic or ReadSound, which
 * build a MusicPattern or a SoundRecipe from the values. One SoundFields, made with the file's
 * name, goes through each step, so that a failure can say where in the file it arose. The clip
 * gets a closure over the finished pattern or recipe and a seed, and SoundSynth runs only when its
 * samples are first asked for.
 */
using System.Globalization;
using System.Text.Json;
using KnifeOrbit.Platform.Content;

// Sound is for the ear and never enters the game's state, so the system's faster functions may serve here.
#pragma warning disable RS0030

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// Reads one file of the sound bank. A sound effect: <c>{ "volume", "pitchVariation", "voices", "layers": [ … ] }</c>.
/// A music loop: <c>{ "tempo", "stepsPerBeat", "volume", "instruments": { "bass": { "layers": [ … ] } },
/// "tracks": [ { "instrument": "bass", "notes": "C2 - . G1 | …" } ] }</c>; a file with tracks is music.
/// </summary>
public static class SoundFileReader
{
    /// <summary>
    /// Limits a whole effect and also each single time of a layer. Four times of 10 s would add up
    /// to 40 s, so ReadSound still has to check the total.
    /// </summary>
    public const float MaxSoundSeconds = 10f;
    /// <summary>
    /// At 48000 samples a second, 120 s comes to 5,760,000 floats, about 23 MB for one loop.
    /// </summary>
    public const float MaxLoopSeconds = 120f;

    private static readonly string[] soundKeys = ["volume", "pitchVariation", "voices", "layers"];
    private static readonly string[] musicKeys = ["tempo", "stepsPerBeat", "volume", "instruments", "tracks"];
    /// <summary>
    /// These are the keys Layer reads, so a new layer setting needs an entry here as well as a line
    /// there.
    /// </summary>
    private static readonly string[] layerKeys =
    [
        "waveform", "pitch", "transpose", "pitchSlide", "duty", "vibratoDepth", "vibratoRate", "delay", "attack",
        "sustain", "decay", "filter", "cutoff", "cutoffSlide", "resonance", "volume",
    ];

    /// <summary>Reads a file's text; <paramref name="file"/> names it in messages, <paramref name="name"/> is the
    /// sound's name. Throws a <see cref="ContentException"/> for the first thing wrong.</summary>
    public static SoundClip Read(string file, string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var f = new SoundFields(file);
        // The document is disposed when Read returns. That is fine for the later rendering only
        // because recipes and patterns hold plain numbers and strings; a JsonElement kept in one
        // would fail by then.
        using var doc = ContentFolder.Parse(json, file);
        var root = f.Object(doc.RootElement, JsonPaths.Root);
        // The mere presence of the key decides, whatever its value: a file with an empty "tracks"
        // goes to ReadMusic and is refused there, not read as an effect.
        return root.TryGetProperty("tracks", out _) ? ReadMusic(f, name, root) : ReadSound(f, name, root);
    }

    private static SoundClip ReadSound(SoundFields f, string name, JsonElement root)
    {
        const string path = JsonPaths.Root;
        f.OnlyKnown(root, path, "a sound (music has \"tracks\")", soundKeys);
        var layersPath = JsonPaths.Field(path, "layers");
        var recipe = new SoundRecipe
        {
            Volume = f.Number(root, path, "volume", 1f, 0f, 4f),
            PitchVariation = f.Number(root, path, "pitchVariation", 0f, 0f, 12f),
            Voices = f.Integer(root, path, "voices", 4, 1, 32),
            Layers = Layers(f, f.Required(root, path, "layers"), layersPath, inInstrument: false),
        };

        // The longest layer decides, since layers play together. A layer with no times written
        // lasts 0.005 + 0.05 + 0.2 = 0.255 s.
        var length = recipe.Length;
        if (length > MaxSoundSeconds)
        {
            throw f.Fail(layersPath, string.Create(CultureInfo.InvariantCulture, $"the sound lasts {length:0.##} s; a sound may last at most {MaxSoundSeconds} s"));
        }

        // Worked out here so that the closure holds only the recipe and a number.
        var seed = Seed(name);
        return new SoundClip(name, AudioGroup.Effects, length, () => SoundSynth.Render(recipe, seed))
        {
            VoiceLimit = recipe.Voices,
            PitchVariation = recipe.PitchVariation,
        };
    }

    private static SoundClip ReadMusic(SoundFields f, string name, JsonElement root)
    {
        const string path = JsonPaths.Root;
        f.OnlyKnown(root, path, "music", musicKeys);
        var instrumentsPath = JsonPaths.Field(path, "instruments");
        var instruments = new Dictionary<string, MusicInstrument>(StringComparer.Ordinal);
        // Instruments come before tracks because Track looks them up by name. Each is checked in
        // full, even one that no track plays.
        foreach (var p in f.Object(f.Required(root, path, "instruments"), instrumentsPath).EnumerateObject())
        {
            var ip = JsonPaths.Field(instrumentsPath, p.Name);
            var e = f.Object(p.Value, ip);
            f.OnlyKnown(e, ip, "an instrument", "volume", "layers");
            // Setting through the indexer lets a later entry of the same name replace an earlier
            // one, where Add would throw.
            instruments[p.Name] = new MusicInstrument
            {
                Volume = f.Number(e, ip, "volume", 1f, 0f, 4f),
                Layers = Layers(f, f.Required(e, ip, "layers"), JsonPaths.Field(ip, "layers"), inInstrument: true),
            };
        }

        var tracksPath = JsonPaths.Field(path, "tracks");
        var tracksArray = f.Array(f.Required(root, path, "tracks"), tracksPath);
        if (tracksArray.GetArrayLength() == 0)
        {
            throw f.Fail(tracksPath, "music needs at least one track");
        }

        var tracks = new List<MusicTrack>();
        var i = 0;
        foreach (var t in tracksArray.EnumerateArray())
        {
            tracks.Add(Track(f, t, JsonPaths.Index(tracksPath, i++), instruments));
        }

        var pattern = new MusicPattern
        {
            Tempo = f.Number(root, path, "tempo", 120f, 20f, 400f),
            StepsPerBeat = f.Integer(root, path, "stepsPerBeat", 4, 1, 16),
            Volume = f.Number(root, path, "volume", 1f, 0f, 4f),
            Tracks = tracks,
        };

        // Counts the steps only. Notes that ring past the last step add nothing, because rendering
        // folds their tails back onto the start of the loop.
        var length = pattern.Steps * pattern.StepSeconds;
        if (length > MaxLoopSeconds)
        {
            throw f.Fail(tracksPath, string.Create(CultureInfo.InvariantCulture, $"the loop lasts {length:0.##} s; a loop may last at most {MaxLoopSeconds} s"));
        }

        var seed = Seed(name);
        return new SoundClip(name, AudioGroup.Music, length, () => SoundSynth.Render(pattern, seed)) { VoiceLimit = 1 };
    }

    private static MusicTrack Track(SoundFields f, JsonElement t, string path, Dictionary<string, MusicInstrument> instruments)
    {
        f.Object(t, path);
        f.OnlyKnown(t, path, "a track", "instrument", "notes", "volume");
        var instrumentPath = JsonPaths.Field(path, "instrument");
        var instrumentName = f.String(f.Required(t, path, "instrument"), instrumentPath);
        // The dictionary compares ordinally, so "Bass" does not find "bass".
        if (!instruments.TryGetValue(instrumentName, out var instrument))
        {
            var known = instruments.Count == 0 ? "none" : string.Join(", ", instruments.Keys);
            throw f.Fail(instrumentPath, $"there is no instrument '{instrumentName}'; instruments: {known}");
        }

        var notesPath = JsonPaths.Field(path, "notes");
        // The instrument goes along because whether "x" is allowed depends on its layers.
        var (notes, steps) = Notes(f, f.String(f.Required(t, path, "notes"), notesPath), notesPath, instrumentName, instrument);
        // Steps is kept apart from the notes because rests count too: "C4 . . ." is one note but
        // four steps, and the track repeats after four.
        return new MusicTrack
        {
            Instrument = instrument,
            Notes = notes,
            Steps = steps,
            Volume = f.Number(t, path, "volume", 1f, 0f, 4f),
        };
    }

    /// <summary>Steps separated by spaces: a note ("C4", "F#2", "Bb3"), "x" (the instrument's own pitch), "."
    /// (rest) or "-" (hold the note before); "|" marks bars and takes no step.</summary>
    private static (List<MusicNote> Notes, int Steps) Notes(SoundFields f, string text, string path, string instrumentName, MusicInstrument instrument)
    {
        // For example, "C2 - . G1" gives a note at step 0 lasting 2 steps (about 65.4 Hz), a note
        // at step 3 lasting 1 (about 49 Hz), and 4 steps in all.
        var notes = new List<MusicNote>();
        var step = 0;
        var sounding = false;
        // A null separator splits at any white space, line breaks included. A bar needs space
        // around it, as "C2|" would be one token and no note.
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    // Goes to the next token past the step++ below, and leaves sounding alone, so
                    // a note can be held across a bar.
                    continue;
                case ".":
                    sounding = false;
                    break;
                case "-":
                    if (!sounding)
                    {
                        throw f.Fail(path, $"step {step + 1}: '-' holds a note, but no note is sounding");
                    }

                    // While sounding is true the list has a last note, so the index from the end
                    // is valid.
                    notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
                    break;
                case "x":
                    // An "x" carries no frequency, so a layer without a pitch would silently fall
                    // back to 440 Hz in SoundSynth. One such layer is enough to refuse the step.
                    for (var l = 0; l < instrument.Layers.Count; l++)
                    {
                        if (instrument.Layers[l].Pitch is null)
                        {
                            throw f.Fail(path, $"step {step + 1}: 'x' plays the instrument's own pitch, but layer {l} of '{instrumentName}' has no pitch; write a note such as C3");
                        }
                    }

                    notes.Add(new MusicNote(step, 1, null));
                    sounding = true;
                    break;
                default:
                    var frequency = NoteFrequency(token)
                        ?? throw f.Fail(path, $"step {step + 1}: '{token}' is not a note (such as C4, F#2, Bb3), x, '.' or '-'");
                    notes.Add(new MusicNote(step, 1, frequency));
                    sounding = true;
                    break;
            }

            step++;
        }

        // Blank text or bars alone give no steps. Rendering moves on by the track's step count, so
        // a count of zero would keep its loop from ending. A track of rests alone is accepted.
        return step == 0 ? throw f.Fail(path, "a track needs at least one step") : (notes, step);
    }

    /// <summary>Equal temperament with A4 at 440 Hz; octaves 0 to 9.</summary>
    public static float? NoteFrequency(string token)
    {
        if (token.Length is < 2 or > 3)
        {
            return null;
        }

        // Semitones above C. The letter may be in either case, but the flat sign below must be a
        // small b: "bb3" is read, "BB3" is not.
        var semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        // Has to come before the accidental is applied, since "Cb4" rightly reaches -1 there.
        if (semitone < 0)
        {
            return null;
        }

        var rest = token.AsSpan(1);
        if (rest.Length == 2)
        {
            if (rest[0] == '#')
            {
                // Not wrapped at the octave: "B#4" becomes 12 and lands on C5, just as "Cb4" lands
                // on B3.
                semitone++;
            }
            else if (rest[0] == 'b')
            {
                semitone--;
            }
            else
            {
                return null;
            }

            rest = rest[1..];
        }

        if (rest.Length != 1 || !char.IsAsciiDigit(rest[0]))
        {
            return null;
        }

        // MIDI numbering, where C4 is (4 + 1) * 12 + 0 = 60 and A4 is 69, which makes the exponent
        // below zero and gives 440 Hz.
        var midi = ((rest[0] - '0' + 1) * 12) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static List<SoundLayer> Layers(SoundFields f, JsonElement e, string path, bool inInstrument)
    {
        f.Array(e, path);
        if (e.GetArrayLength() == 0)
        {
            throw f.Fail(path, "needs at least one layer");
        }

        var layers = new List<SoundLayer>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            layers.Add(Layer(f, item, JsonPaths.Index(path, i++), inInstrument));
        }

        return layers;
    }

    private static SoundLayer Layer(SoundFields f, JsonElement e, string path, bool inInstrument)
    {
        f.Object(e, path);
        f.OnlyKnown(e, path, "a layer", layerKeys);
        // A missing pitch stays null in an instrument, so that each note supplies it; an effect
        // has no notes and gets 440 Hz. A pitch written in an instrument layer overrides its
        // notes.
        var pitch = f.Optional(e, "pitch") is { } p ? f.Number(p, JsonPaths.Field(path, "pitch"), 1f, 24000f) : inInstrument ? (float?)null : 440f;
        // Null makes the layer hold for as long as its note. A written 0 is a value, not a missing
        // one, and goes straight from attack to decay.
        var sustain = f.Optional(e, "sustain") is { } s ? f.Number(s, JsonPaths.Field(path, "sustain"), 0f, MaxSoundSeconds) : inInstrument ? (float?)null : 0.05f;
        // The numbers after each key are the default, the least and the greatest value. The
        // defaults repeat those of SoundLayer, so change both together.
        return new SoundLayer
        {
            Waveform = f.Enum(e, path, "waveform", Waveform.Sine),
            Pitch = pitch,
            Transpose = f.Number(e, path, "transpose", 0f, -48f, 48f),
            PitchSlide = f.Number(e, path, "pitchSlide", 0f, -400f, 400f),
            Duty = f.Number(e, path, "duty", 0.5f, 0.01f, 0.99f),
            VibratoDepth = f.Number(e, path, "vibratoDepth", 0f, 0f, 24f),
            VibratoRate = f.Number(e, path, "vibratoRate", 6f, 0f, 100f),
            Delay = f.Number(e, path, "delay", 0f, 0f, MaxSoundSeconds),
            Attack = f.Number(e, path, "attack", 0.005f, 0f, MaxSoundSeconds),
            Sustain = sustain,
            Decay = f.Number(e, path, "decay", 0.2f, 0f, MaxSoundSeconds),
            Filter = f.Enum(e, path, "filter", FilterKind.None),
            Cutoff = f.Number(e, path, "cutoff", 2000f, 10f, 24000f),
            CutoffSlide = f.Number(e, path, "cutoffSlide", 0f, -20f, 20f),
            Resonance = f.Number(e, path, "resonance", 0.707f, 0.1f, 20f),
            Volume = f.Number(e, path, "volume", 1f, 0f, 4f),
        };
    }

    /// <summary>A seed from the sound's name, so a sound's noise is the same on every run and machine.</summary>
    private static uint Seed(string name)
    {
        // FNV-1a taken over whole UTF-16 units, relying on uint multiplication to wrap.
        // GetHashCode would not do, as .NET varies string hashes from one process to the next.
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h;
    }
}
