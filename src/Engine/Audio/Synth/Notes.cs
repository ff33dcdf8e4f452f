namespace HordeRunner.Engine.Audio.Synth;

/// <summary>Note names ("A4", "C#3", "Bb2") to frequencies, equal temperament with A4 = 440 Hz.</summary>
public static class Notes
{
    public static float Frequency(string name) => MidiToFrequency(Midi(name));

    public static float MidiToFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>MIDI number of a note name; throws <see cref="FormatException"/> naming the bad text.</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note (expected a letter A-G)"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            throw new FormatException($"'{name}' has no octave number (for example A4)");
        return 12 * (octave + 1) + semitone;
    }
}
