using System.Globalization;
using System.Xml.Linq;

namespace KelpMoa.ContentBuilder.Sound;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>One note (or chord) of a voice: frequencies in hertz (none for a rest), start and length in beats.</summary>
public sealed record Note(IReadOnlyList<double> Frequencies, double Start, double Beats);

/// <summary>
/// One instrument line: a waveform, an ADSR envelope (seconds, sustain level 0..1), a pitch slide in
/// semitones over each note, and its notes.
/// </summary>
public sealed record Voice(
    Wave Wave, double Attack, double Decay, double Sustain, double Release, double Volume, double Slide, IReadOnlyList<Note> Notes);

/// <summary>
/// A sound written as notes: a tempo, voices, and whether it loops. A looping sound lasts exactly
/// <see cref="Beats"/> beats and wraps its release tails to the start, so the loop has no seam.
/// </summary>
public sealed record SoundSource(int Id, bool Loop, double Tempo, double Beats, double Volume, IReadOnlyList<Voice> Voices)
{
    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Length in seconds: the loop length, or until the last release has faded.</summary>
    public double Duration => Loop
        ? Beats * SecondsPerBeat
        : Voices.Max(v => v.Notes.Count == 0 ? 0 : v.Notes.Max(n => (n.Start + n.Beats) * SecondsPerBeat) + v.Release);

    /// <summary>
    /// Reads the XML form: &lt;sound id loop tempo beats volume&gt; with &lt;voice wave attack decay sustain
    /// release volume slide step notes&gt; children. Notes are separated by spaces ("|" bar lines are ignored):
    /// a pitch such as C4, F#5 or Bb3, chords joined with "+", "R" for a rest, and ":beats" for a length
    /// other than the voice's step.
    /// </summary>
    public static SoundSource Parse(string xml, string sourceName)
    {
        try
        {
            var root = XDocument.Parse(xml).Root ?? throw new FormatException("no root element");
            if (root.Name != "sound")
            {
                throw new FormatException($"root element is <{root.Name}>, expected <sound>");
            }

            var voices = root.Elements("voice").Select(ParseVoice).ToList();
            if (voices.Count == 0 || voices.All(v => v.Notes.All(n => n.Frequencies.Count == 0)))
            {
                throw new FormatException("the sound has no notes");
            }

            var loop = Bool(root, "loop", false);
            var beats = loop ? Number(root, "beats") : voices.Max(v => v.Notes.Sum(n => n.Beats));
            if (loop && voices.Any(v => v.Notes.Sum(n => n.Beats) > beats + 1e-9))
            {
                throw new FormatException($"a voice is longer than the loop of {beats} beats");
            }

            return new SoundSource((int)Number(root, "id"), loop, Number(root, "tempo"), beats, Number(root, "volume", 0.8), voices);
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
            throw new ContentBuildException($"{sourceName}: {e.Message}", e);
        }
    }

    private static Voice ParseVoice(XElement voice)
    {
        var wave = Enum.Parse<Wave>(Text(voice, "wave"), ignoreCase: true);
        var step = Number(voice, "step", 1);
        var notes = new List<Note>();
        var at = 0.0;
        foreach (var token in Text(voice, "notes").Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : step;
            var pitches = parts[0] == "R" ? [] : parts[0].Split('+').Select(Frequency).ToList();
            notes.Add(new Note(pitches, at, beats));
            at += beats;
        }

        return new Voice(wave, Number(voice, "attack", 0.01), Number(voice, "decay", 0.1), Number(voice, "sustain", 0.6),
            Number(voice, "release", 0.1), Number(voice, "volume", 0.5), Number(voice, "slide", 0, allowNegative: true), notes);
    }

    /// <summary>Equal temperament with A4 = 440 Hz.</summary>
    public static double Frequency(string pitch)
    {
        var names = "C D EF G A B";
        var semitone = names.IndexOf(char.ToUpperInvariant(pitch[0]));
        if (semitone < 0 || pitch.Length < 2)
        {
            throw new FormatException($"'{pitch}' is not a pitch (like C4, F#5, Bb3)");
        }

        var rest = pitch[1..];
        if (rest[0] == '#')
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b')
        {
            semitone--;
            rest = rest[1..];
        }

        if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"'{pitch}' has no octave number");
        }

        var midi = (octave + 1) * 12 + semitone;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    private static string Text(XElement element, string name) =>
        element.Attribute(name)?.Value ?? throw new FormatException($"<{element.Name}> lacks the attribute {name}");

    private static double Number(XElement element, string name, double? fallback = null, bool allowNegative = false)
    {
        var text = element.Attribute(name)?.Value;
        if (text is null)
        {
            return fallback ?? throw new FormatException($"<{element.Name}> lacks the attribute {name}");
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && (allowNegative || value >= 0)
            ? value
            : throw new FormatException($"<{element.Name}> {name}=\"{text}\" is not a {(allowNegative ? "" : "non-negative ")}number");
    }

    private static bool Bool(XElement element, string name, bool fallback) =>
        element.Attribute(name)?.Value is { } text ? bool.Parse(text) : fallback;
}
