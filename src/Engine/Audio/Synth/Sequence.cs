using System.Globalization;

namespace HordeRunner.Engine.Audio.Synth;

/// <summary>One played event of a track: when (beats from the pattern start), how long, which notes, how hard.</summary>
internal readonly record struct NoteEvent(double beat, double beats, int[] midi, float velocity);

/// <summary>Parses the two track notations.
/// Notes: "A2:1 C3:0.5 r:0.5 E3+G3+B3:2!" — pitch(es) joined by '+', ':' length in beats, 'r' a rest,
/// a trailing '!' an accent, '|' a bar line for the eye.
/// Steps: "X..x..x.|o.x." — one character per step: X accent, x hit, o soft, '.' or '-' rest.</summary>
internal static class Sequence
{
    public const float Normal = 0.8f, Accent = 1f, Soft = 0.45f;

    public static List<NoteEvent> ParseNotes(string text, int transpose, out double totalBeats)
    {
        var list = new List<NoteEvent>();
        double beat = 0;
        foreach (var raw in text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            var token = raw;
            float vel = Normal;
            if (token.EndsWith('!')) { vel = Accent; token = token[..^1]; }
            int colon = token.LastIndexOf(':');
            if (colon <= 0) throw new FormatException($"note '{raw}' needs a length, as in A3:1");
            if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double len) || !(len > 0))
                throw new FormatException($"note '{raw}' has a bad length");
            var pitch = token[..colon];
            if (pitch != "r" && pitch != "-")
            {
                var parts = pitch.Split('+');
                var midi = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++) midi[i] = Notes.Midi(parts[i]) + transpose;
                list.Add(new NoteEvent(beat, len, midi, vel));
            }
            beat += len;
        }
        if (beat <= 0) throw new FormatException("the notes hold no time");
        totalBeats = beat;
        return list;
    }

    public static List<NoteEvent> ParseSteps(string text, double stepBeats, out double totalBeats)
    {
        if (!(stepBeats > 0)) throw new FormatException("\"step\" must be above 0");
        var list = new List<NoteEvent>();
        int steps = 0;
        foreach (char c in text)
        {
            float vel;
            switch (c)
            {
                case 'X': vel = Accent; break;
                case 'x': vel = Normal; break;
                case 'o': vel = Soft; break;
                case '.': case '-': steps++; continue;
                case '|': case ' ': continue;
                default: throw new FormatException($"step character '{c}' is not one of X x o . - |");
            }
            list.Add(new NoteEvent(steps * stepBeats, stepBeats, null, vel));
            steps++;
        }
        if (steps == 0) throw new FormatException("the steps hold no time");
        totalBeats = steps * stepBeats;
        return list;
    }
}
